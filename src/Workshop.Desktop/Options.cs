using System.Numerics;

namespace Workshop.Desktop;

/// <summary>A file to write at a moment of game time (--dump-scene and --screenshot).</summary>
public readonly record struct TimedFile(double Seconds, string File);

/// <summary>What the command line asked for; see <see cref="OptionParser"/> for the names.</summary>
public sealed class Options
{
    public bool Headless { get; set; }
    public bool Fast { get; set; }
    public string? DataDir { get; set; }
    public string? Scene { get; set; }
    public string? ScriptFile { get; set; }
    public double? QuitAfter { get; set; }
    public Vector2? Screen { get; set; }
    public string? DeviceLanguage { get; set; }
    public int? Seed { get; set; }
    public List<string> LogFiles { get; } = [];
    public List<TimedFile> SceneDumps { get; } = [];
    public List<TimedFile> Screenshots { get; } = [];
    public bool Dev { get; set; }
    public bool TouchDevice { get; set; }
    public bool Help { get; set; }
    public bool Version { get; set; }
    /// <summary>True: --fullscreen; false: --windowed; null: as the window was last time.</summary>
    public bool? Fullscreen { get; set; }
    public bool Mute { get; set; }

    /// <summary>An invention scene whose description's play script is printed instead of a run.</summary>
    public string? PrintPlayScript { get; set; }
}
