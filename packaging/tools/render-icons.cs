#:project ../../src/Workshop.Platform.Desktop/Workshop.Platform.Desktop.csproj
// Renders the game's icon (an SVG) with the game's own renderer: PNG files at the hicolor
// sizes, and a Windows .ico holding the same pictures.
//   dotnet run packaging/tools/render-icons.cs -- ICON.svg OUT_DIR
// writes OUT_DIR/NxN.png for each size and OUT_DIR/icon.ico.
using SkiaSharp;
using Workshop.Platform.Desktop;

int[] sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];
int[] icoSizes = [16, 24, 32, 48, 64, 128, 256];
if (args.Length != 2) { Console.Error.WriteLine("usage: render-icons ICON.svg OUT_DIR"); return 2; }
using var picture = SvgRasterizer.LoadPicture(args[0]);
if (picture is null) { Console.Error.WriteLine($"render-icons: {args[0]} cannot be read"); return 1; }
Directory.CreateDirectory(args[1]);
var pngs = new Dictionary<int, byte[]>();
foreach (var size in sizes)
{
    using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
    using (var canvas = new SKCanvas(bitmap))
    {
        canvas.Clear(SKColors.Transparent);
        SvgRasterizer.DrawInto(canvas, picture, new SKRect(0, 0, size, size));
    }
    using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
    pngs[size] = data.ToArray();
    File.WriteAllBytes(Path.Combine(args[1], $"{size}x{size}.png"), pngs[size]);
}
// An .ico is a directory of pictures; each entry may be a whole PNG file.
using (var ico = new BinaryWriter(File.Create(Path.Combine(args[1], "icon.ico"))))
{
    ico.Write((ushort)0);
    ico.Write((ushort)1);
    ico.Write((ushort)icoSizes.Length);
    var offset = 6 + 16 * icoSizes.Length;
    foreach (var size in icoSizes)
    {
        ico.Write((byte)(size >= 256 ? 0 : size));
        ico.Write((byte)(size >= 256 ? 0 : size));
        ico.Write((byte)0);
        ico.Write((byte)0);
        ico.Write((ushort)1);
        ico.Write((ushort)32);
        ico.Write(pngs[size].Length);
        ico.Write(offset);
        offset += pngs[size].Length;
    }
    foreach (var size in icoSizes) ico.Write(pngs[size]);
}
Console.WriteLine($"render-icons: {sizes.Length} PNG sizes and icon.ico in {args[1]}");
return 0;
