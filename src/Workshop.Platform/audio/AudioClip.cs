namespace Workshop.Platform;

/// <summary>
/// A sound from an OGG Vorbis or WAV file of the resource tree. Its length, channels and sample
/// rate come from the file's header, so they are known without a sound device; the backend
/// decodes the file only when it plays.
/// </summary>
public sealed class AudioClip : IResource
{
    public static readonly string[] Extensions = [".ogg", ".wav"];

    private AudioClip(string resourcePath, string? file, AudioFileHeader header)
    {
        ResourcePath = resourcePath;
        File = file;
        Name = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
        Channels = header.Channels;
        Frequency = header.SampleRate;
        Samples = header.Frames;
        Length = header.Length;
    }

    public string ResourcePath { get; }

    /// <summary>The file name without its folder and extension ("Button_click").</summary>
    public string Name { get; }

    /// <summary>The sound file, or null for a clip made in code (it plays silence for its length).</summary>
    public string? File { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }
    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Sample frames (one per channel group).</summary>
    public long Samples { get; }

    /// <summary>A clip without a file: it has a length and plays silence (tests, placeholders).</summary>
    public static AudioClip Create(string name, float length, int channels = 1, int frequency = 44100) =>
        new(name, null, new AudioFileHeader(channels, frequency, (long)Math.Round(Math.Max(0, length) * (double)frequency)));

    /// <summary>The resource loader: a file whose header does not read throws, and the resource table warns with its name.</summary>
    internal static AudioClip Load(string path, string file) => new(path, file, AudioFileHeader.Read(file));

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
