namespace Workshop.Platform.Desktop;

/// <summary>The window size asked for is larger than the display can show.</summary>
public sealed class WindowTooLargeException(string message) : Exception(message);
