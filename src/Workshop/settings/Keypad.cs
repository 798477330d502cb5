using System.Globalization;
using Workshop.Platform;

namespace Workshop.SettingsUi;

/// <summary>The on-screen number pad of a device without a hardware keyboard; the typing field reads <see cref="text"/>.</summary>
public sealed class Keypad : Component
{
    public string text = "";
    public AudioSource? audioSource;
    public AudioClip? keyPressClip;
    private bool _isActive = true;

    /// <summary>False once OK was pressed; the field then ends its typing.</summary>
    public bool isActive => _isActive;

    public void NumberButtonPressed(int input)
    {
        Click();
        text += input.ToString(CultureInfo.InvariantCulture);
    }

    public void BackspacePressed()
    {
        Click();
        if (text.Length > 0) text = text[..^1];
    }

    public void OkPressed()
    {
        Click();
        _isActive = false;
    }

    private void Click() => audioSource?.PlayOneShot(keyPressClip);
}
