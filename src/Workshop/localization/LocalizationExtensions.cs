using Workshop.Platform;

namespace Workshop.Localizing;

public static class LocalizationExtensions
{
    /// <summary>Writes a looked-up text into a widget; a key that gave no text shows "INVALID" so it is seen on screen.</summary>
    public static void LocalizeText(this UiText text, string? newText)
    {
        if (newText is not null)
        {
            text.Text = newText;
            return;
        }
        text.Text = "INVALID";
        Log.Error($"INVALID localization key! (click log entry to see what object caused it) [{text.Object.Path}]");
    }
}
