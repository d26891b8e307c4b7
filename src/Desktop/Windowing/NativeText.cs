using System.Runtime.InteropServices;
using System.Text;

namespace Ironyard.Desktop.Windowing;

/// <summary>
/// A null-terminated UTF-8 copy of a string for raylib's pointer overloads. The string overloads
/// allocate a native buffer on every call, so anything drawn each frame keeps one of these and
/// rebuilds it only when the text changes.
/// </summary>
public sealed unsafe class NativeText : IDisposable
{
    private byte* buffer;
    private int capacity;

    public NativeText(string text)
    {
        Text = string.Empty;
        Set(text);
    }

    public string Text { get; private set; }

    public sbyte* Pointer => (sbyte*)buffer;

    public void Set(string text)
    {
        if (buffer is not null && string.Equals(text, Text, StringComparison.Ordinal))
        {
            return;
        }

        int length = Encoding.UTF8.GetByteCount(text);
        if (buffer is null || length + 1 > capacity)
        {
            NativeMemory.Free(buffer);
            capacity = length + 1;
            buffer = (byte*)NativeMemory.Alloc((nuint)capacity);
        }

        Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, length));
        buffer[length] = 0;
        Text = text;
    }

    public void Dispose()
    {
        NativeMemory.Free(buffer);
        buffer = null;
        capacity = 0;
    }
}
