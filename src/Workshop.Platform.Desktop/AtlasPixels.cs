using System.Runtime.InteropServices;

namespace Workshop.Platform.Desktop;

/// <summary>
/// An atlas's RGBA pixels (premultiplied, rows from the top) in memory outside the managed heap,
/// so a big atlas's pixels are given back the moment they are on the GPU.
/// </summary>
public sealed unsafe class AtlasPixels : IDisposable
{
    private byte* _data;

    public AtlasPixels(int width, int height)
    {
        Width = width;
        Height = height;
        _data = (byte*)NativeMemory.AllocZeroed((nuint)((long)width * height * 4));
    }

    public int Width { get; }
    public int Height { get; }
    public long ByteCount => (long)Width * Height * 4;

    public byte* Data => _data != null ? _data : throw new ObjectDisposedException(nameof(AtlasPixels));

    /// <summary>All the pixels (an atlas is at most 8192 x 8192, which a span can hold).</summary>
    public Span<byte> Bytes => new(Data, checked((int)ByteCount));

    public void Dispose()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
    }
}
