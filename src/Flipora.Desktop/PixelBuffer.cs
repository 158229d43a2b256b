using System.Runtime.InteropServices;

namespace Flipora.Desktop;

/// <summary>
/// RGBA pixels in native memory, freed when disposed: an atlas's buffers live only until the GPU has them, and as managed
/// arrays they would leave tens of megabytes of holes in the large-object heap for the rest of the run.
/// </summary>
internal sealed unsafe class PixelBuffer : IDisposable
{
    private byte* _data;

    public PixelBuffer(int width, int height)
    {
        Width = width;
        Height = height;
        Length = checked(width * height * 4);
        _data = (byte*)NativeMemory.AllocZeroed((nuint)Length);
    }

    public int Width { get; }

    public int Height { get; }

    public int Length { get; }

    public byte* Pointer => _data != null ? _data : throw new ObjectDisposedException(nameof(PixelBuffer));

    public Span<byte> Span => new(Pointer, Length);

    public void Dispose()
    {
        if (_data != null)
        {
            NativeMemory.Free(_data);
            _data = null;
        }
    }
}
