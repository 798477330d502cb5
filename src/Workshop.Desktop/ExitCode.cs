namespace Workshop.Desktop;

/// <summary>The process exit status; tests and CI read it.</summary>
public static class ExitCode
{
    public const int Clean = 0;
    /// <summary>A script expectation failed or an unhandled exception reached the main loop.</summary>
    public const int Failed = 1;
    /// <summary>Another copy of the game runs on the same data directory.</summary>
    public const int AlreadyRunning = 1;
    /// <summary>Bad options, or a script that does not parse.</summary>
    public const int BadUsage = 2;
}
