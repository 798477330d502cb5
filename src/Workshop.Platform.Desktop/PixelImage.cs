namespace Workshop.Platform.Desktop;

/// <summary>RGBA pixels, 4 bytes each, rows from the top; premultiplied or straight as its maker says (the window icon).</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, byte[]? pixels = null)
    {
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

}
