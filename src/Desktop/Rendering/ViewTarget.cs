using Raylib_cs;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// The off-screen picture the 3D view is drawn into at the render size, then stretched over the
/// window with bilinear filtering. Remade only when the render size changes.
/// </summary>
public sealed class ViewTarget : IDisposable
{
    private RenderTexture2D _target;
    private bool _loaded;

    public int Width { get; private set; }
    public int Height { get; private set; }

    public RenderTexture2D Texture => _target;

    /// <summary>Makes sure the target has this size; true when it was (re)made.</summary>
    public bool EnsureSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_loaded && width == Width && height == Height)
            return false;
        Release();
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _loaded = true;
        Width = width;
        Height = height;
        return true;
    }

    /// <summary>Draws the picture over the whole window (render textures are stored upside down).</summary>
    public void Present(int windowWidth, int windowHeight)
    {
        if (!_loaded)
            return;
        var source = new Rectangle(0, 0, Width, -Height);
        var dest = new Rectangle(0, 0, windowWidth, windowHeight);
        // Copied, not blended: see-through geometry leaves alpha below 1 in the picture, and the
        // window behind it is black.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (!_loaded)
            return;
        Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }
}
