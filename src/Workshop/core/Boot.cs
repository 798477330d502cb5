using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// First scene's start-up: on the desktop it goes on to the maker's logo itself; on Android it
/// leaves that to <see cref="LoadLogo"/>.
/// </summary>
public sealed class Boot : Component
{
    protected internal override void OnFirstFrame()
    {
        if (World.Device.Platform == PlatformKind.Android) return;
        World.Scenes.Load(BaseComponentsSettings.logoScene);
    }
}
