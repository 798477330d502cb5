using Workshop.Platform;

namespace Workshop.Localizing;

/// <summary>Shows the one child named "Logo_" + the current text language (Logo_Swedish) and hides the others.</summary>
public sealed class LocalizeBrommelLogo : Component
{
    public const string CHILD_PREFIX = "Logo_";

    protected internal override void OnFirstFrame() => SetLocalizedBrommelLogo();

    public void SetLocalizedBrommelLogo()
    {
        var wanted = CHILD_PREFIX + Localization.Instance.CurrentLanguage;
        foreach (var child in Transform.Children.ToArray())
        {
            child.Object.SetActive(false);
            if (child.Object.Name == wanted) child.Object.SetActive(true);
        }
    }
}
