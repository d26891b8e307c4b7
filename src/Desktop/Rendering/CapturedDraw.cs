namespace Ironyard.Desktop.Rendering;

/// <summary>One draw of a <see cref="DrawCapture"/>: which captured mesh, its model matrix (raylib layout) and its material and lights.</summary>
public readonly record struct CapturedDraw(
    int Mesh,
    Matrix4x4 Model,
    int Pattern,
    bool Unlit,
    bool SpecularOn,
    Vector4 BaseColor,
    Vector3 Emission,
    float Specular,
    Vector3 PatternColor,
    float PatternScale,
    uint LightMask,
    bool Transparent,
    bool DoubleSided);
