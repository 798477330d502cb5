using System.Buffers.Binary;
using System.Text;

namespace Workshop.Platform;

/// <summary>
/// What a sound file's header says about it: channels, sample rate and the number of sample
/// frames. Read without decoding, so clips have their lengths in headless runs too.
/// </summary>
public readonly record struct AudioFileHeader(int Channels, int SampleRate, long Frames)
{
    public float Length => SampleRate <= 0 ? 0 : (float)((double)Frames / SampleRate);

    /// <summary>Reads a WAV or OGG Vorbis file by its extension; throws InvalidDataException when it is not one.</summary>
    public static AudioFileHeader Read(string file)
    {
        using var stream = File.OpenRead(file);
        return Path.GetExtension(file).ToLowerInvariant() switch
        {
            ".wav" => ReadWav(stream),
            ".ogg" => ReadOggVorbis(stream),
            var ext => throw new InvalidDataException($"unknown sound file kind \"{ext}\""),
        };
    }

    /// <summary>RIFF chunks: "fmt " gives channels, rate and the frame size, "data" the sample bytes.</summary>
    public static AudioFileHeader ReadWav(Stream stream)
    {
        Span<byte> head = stackalloc byte[12];
        if (stream.ReadAtLeast(head, 12, false) < 12 || !Tag(head[..4], "RIFF") || !Tag(head[8..12], "WAVE"))
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        int channels = 0, rate = 0, blockAlign = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (stream.ReadAtLeast(chunk, 8, false) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (Tag(chunk[..4], "fmt "))
            {
                if (size < 16 || stream.ReadAtLeast(fmt, 16, false) < 16) throw new InvalidDataException("WAV format chunk is too short");
                // Plain PCM and float samples only: compressed WAV formats pack frames into blocks.
                var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                if (format is not (1 or 3 or 0xFFFE)) throw new InvalidDataException($"WAV sample format {format} is not PCM or float");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                Skip(stream, size - 16 + (size & 1));
            }
            else if (Tag(chunk[..4], "data"))
            {
                if (channels <= 0 || rate <= 0 || blockAlign <= 0) throw new InvalidDataException("WAV data comes before a valid format chunk");
                // A streamed or cut-off file may claim more data than it has: trust the file.
                var available = Math.Max(0, stream.Length - stream.Position);
                return new AudioFileHeader(channels, rate, Math.Min(size, available) / blockAlign);
            }
            else Skip(stream, size + (size & 1)); // chunks are padded to an even size
        }
        throw new InvalidDataException("WAV file has no data chunk");
    }

    /// <summary>
    /// The first page carries the Vorbis identification header (channels, rate); the last page's
    /// granule position is the number of sample frames in the stream.
    /// </summary>
    public static AudioFileHeader ReadOggVorbis(Stream stream)
    {
        Span<byte> page = stackalloc byte[27];
        if (stream.ReadAtLeast(page, 27, false) < 27 || !Tag(page[..4], "OggS"))
            throw new InvalidDataException("not an Ogg file (no OggS page)");
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..]);
        Skip(stream, page[26]); // the segment table
        Span<byte> id = stackalloc byte[16];
        if (stream.ReadAtLeast(id, 16, false) < 16 || id[0] != 1 || !Tag(id[1..7], "vorbis"))
            throw new InvalidDataException("Ogg stream is not Vorbis (no identification header)");
        int channels = id[11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(id[12..]);
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("Vorbis header gives no channels or sample rate");
        var granule = LastGranule(stream, serial);
        if (granule < 0) throw new InvalidDataException("Ogg stream has no final page with a sample position");
        return new AudioFileHeader(channels, rate, granule);
    }

    // A page is at most 27 + 255 + 255 * 255 bytes, so the last one starts within that distance of the end.
    private const int MaxPageSize = 27 + 255 + 255 * 255;

    private static long LastGranule(Stream stream, uint serial)
    {
        var start = Math.Max(0, stream.Length - MaxPageSize);
        var tail = new byte[stream.Length - start];
        stream.Position = start;
        stream.ReadExactly(tail);
        for (var i = tail.Length - 27; i >= 0; i--)
        {
            var p = tail.AsSpan(i);
            if (!Tag(p[..4], "OggS") || p[4] != 0) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(p[6..]);
            if (BinaryPrimitives.ReadUInt32LittleEndian(p[14..]) != serial || granule < 0) continue;
            return granule;
        }
        return -1;
    }

    private static bool Tag(ReadOnlySpan<byte> bytes, string tag) => Encoding.ASCII.GetString(bytes) == tag;

    private static void Skip(Stream stream, long count)
    {
        if (stream.CanSeek) stream.Seek(count, SeekOrigin.Current);
        else stream.ReadExactly(new byte[count]);
    }
}
