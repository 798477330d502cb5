using Workshop.Platform;

namespace Workshop.Core;

/// <summary>Goes on to the maker's logo when the first scene starts.</summary>
public sealed class LoadLogo : Component
{
    public bool gotoLogoOnStart = true;

    protected internal override void OnFirstFrame()
    {
        if (gotoLogoOnStart) GoToLogo();
    }

    public static void GoToLogo() => World.Current.Scenes.Load(BaseComponentsSettings.logoScene);
}
