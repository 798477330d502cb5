using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Raylib_cs;

namespace Workshop.Platform.Desktop;

/// <summary>
/// Rasterized atlases kept on disk, so a later start decodes their pixels instead of drawing the
/// SVGs again. An entry is named by a hash of what made it: the atlas and SVG files' contents,
/// the wanted scale and the renderer's version. Entries are written whole or not at all (a
/// temporary file moved into place); one that cannot be read is deleted and made again.
/// </summary>
public sealed unsafe class AtlasDiskCache
{
    /// <summary>Change when the rasterizing or the file layout changes, so old entries are left alone.</summary>
    private const int FormatVersion = 1;
    private static readonly byte[] Magic = "BWAT"u8.ToArray();
    private static readonly string RendererVersion =
        $"{FormatVersion}/{typeof(SkiaSharp.SKCanvas).Assembly.GetName().Version}/{typeof(Svg.Skia.SKSvg).Assembly.GetName().Version}/{AtlasTexture.MaxTextureSize}/{AtlasTexture.MaxElementSize}/{AtlasPacker.Gap}";

    public AtlasDiskCache(string directory) { Directory = directory; }

    public string Directory { get; }

    /// <summary>The entry's name: a hash of the atlas's files and the scale (null when a file cannot be read: such an atlas is not cached).</summary>
    public static string? KeyOf(Atlas atlas, float pixelsPerUnit)
    {
        try
        {
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            hash.AppendData(Encoding.UTF8.GetBytes($"{RendererVersion}|{BitConverter.SingleToInt32Bits(pixelsPerUnit)}|"));
            hash.AppendData(File.ReadAllBytes(atlas.File));
            foreach (var e in atlas.Elements)
            {
                hash.AppendData(Encoding.UTF8.GetBytes($"|{e.Name}|{e.Size.X}|{e.Size.Y}|{e.HasArt}|"));
                if (e.HasArt) hash.AppendData(File.ReadAllBytes(e.SvgFile));
            }
            return Convert.ToHexStringLower(hash.GetHashAndReset())[..32];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string FileOf(string key) => Path.Combine(Directory, key + ".atlas");

    /// <summary>The stored pixels and places, or null when there is no readable entry (a broken one is deleted).</summary>
    public (AtlasPixels Pixels, Rectangle[] Places, float PixelsPerUnit)? Load(string key, int elementCount)
    {
        var file = FileOf(key);
        if (!File.Exists(file)) return null;
        // Read outside the managed heap: entries of megabytes read at every scene change would
        // otherwise bring on full collections.
        byte* bytes = null;
        (AtlasPixels, Rectangle[], float)? entry;
        try
        {
            using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = RandomAccess.GetLength(handle);
            if (length > int.MaxValue) entry = null;
            else
            {
                bytes = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
                var data = new Span<byte>(bytes, (int)length);
                for (int read = 0, n; read < data.Length; read += n)
                    if ((n = RandomAccess.Read(handle, data[read..], read)) == 0) { data = data[..read]; break; }
                entry = Parse(data, elementCount);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            NativeMemory.Free(bytes);
        }
        if (entry is null)
        {
            Log.Warning($"Atlas cache entry {file} cannot be read; it is made again.");
            try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return entry;
    }

    private static (AtlasPixels, Rectangle[], float)? Parse(ReadOnlySpan<byte> data, int elementCount)
    {
        const int head = 4 + 4 * 5;
        if (data.Length < head || !data[..4].SequenceEqual(Magic)) return null;
        var width = BinaryPrimitives.ReadInt32LittleEndian(data[4..]);
        var height = BinaryPrimitives.ReadInt32LittleEndian(data[8..]);
        var ppu = BinaryPrimitives.ReadSingleLittleEndian(data[12..]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(data[16..]);
        var version = BinaryPrimitives.ReadInt32LittleEndian(data[20..]);
        if (version != FormatVersion || count != elementCount || width is < 1 or > AtlasTexture.MaxTextureSize || height is < 1 or > AtlasTexture.MaxTextureSize
            || !float.IsFinite(ppu) || ppu <= 0 || data.Length < head + count * 16) return null;
        var places = new Rectangle[count];
        for (var i = 0; i < count; i++)
        {
            var at = data[(head + i * 16)..];
            var (x, y, w, h) = (BinaryPrimitives.ReadInt32LittleEndian(at), BinaryPrimitives.ReadInt32LittleEndian(at[4..]),
                BinaryPrimitives.ReadInt32LittleEndian(at[8..]), BinaryPrimitives.ReadInt32LittleEndian(at[12..]));
            if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > width || y + h > height) return null;
            places[i] = new Rectangle(x, y, w, h);
        }
        var pixels = QoiCodec.Decode(data[(head + count * 16)..], width, height);
        return pixels is null ? null : (pixels, places, ppu);
    }

    /// <summary>Stores an entry and tells whether it was written; a failure to write only costs the next start its time.</summary>
    public bool Store(string key, AtlasPixels pixels, Rectangle[] places, float pixelsPerUnit)
    {
        var file = FileOf(key);
        var temp = $"{file}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Span<byte> head = stackalloc byte[24];
                Magic.CopyTo(head);
                BinaryPrimitives.WriteInt32LittleEndian(head[4..], pixels.Width);
                BinaryPrimitives.WriteInt32LittleEndian(head[8..], pixels.Height);
                BinaryPrimitives.WriteSingleLittleEndian(head[12..], pixelsPerUnit);
                BinaryPrimitives.WriteInt32LittleEndian(head[16..], places.Length);
                BinaryPrimitives.WriteInt32LittleEndian(head[20..], FormatVersion);
                stream.Write(head);
                Span<byte> place = stackalloc byte[16];
                foreach (var r in places)
                {
                    BinaryPrimitives.WriteInt32LittleEndian(place, (int)r.X);
                    BinaryPrimitives.WriteInt32LittleEndian(place[4..], (int)r.Y);
                    BinaryPrimitives.WriteInt32LittleEndian(place[8..], (int)r.Width);
                    BinaryPrimitives.WriteInt32LittleEndian(place[12..], (int)r.Height);
                    stream.Write(place);
                }
                QoiCodec.Encode(pixels, stream);
                stream.Flush();
            }
            File.Move(temp, file, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Atlas cache entry {file} cannot be written: {e.Message}");
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
