using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// On screens 2:1 or wider, switches on the aspect-ratio fitters of every scene loaded
/// afterwards. One instance lives for the whole session; on narrower screens it removes itself.
/// </summary>
public sealed class SuperWidescreenSupport : Component
{
    public static SuperWidescreenSupport? instance => GameWorld.Current.Widescreen;

    private GameWorld Game => GameWorld.Of(World);

    protected internal override void OnEnabled()
    {
        var screen = World.Device.ScreenSize;
        if ((int)screen.X / Math.Max(1, (int)screen.Y) > 1 && Game.Widescreen is null)
        {
            Game.Widescreen = this;
            World.KeepAcrossLoads(Object);
            Log.Info("Super Widescreen detected!");
        }
        else World.Destroy(Object);
        World.Scenes.SceneLoaded += OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (Game.Widescreen is null) return;
        foreach (var root in scene.RootObjects)
            foreach (var fitter in root.GetComponentsInChildren<AspectRatioFitter>(includeInactive: true))
            {
                Log.Info("Found " + fitter.Object.Name + " applying AspectRatioFitter");
                fitter.Enabled = true;
            }
    }

    protected internal override void OnDisabled()
    {
        Log.Info("OnDisable");
        World.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    protected internal override void OnDestroyed()
    {
        if (Game.Widescreen == this) Game.Widescreen = null;
    }

}
