using Workshop.Platform;

namespace Workshop.Input;

/// <summary>The back key sends the game to the background: on a phone behind other apps, on a desktop minimized.</summary>
public sealed class AndroidBackButtonSuspend : Component, IAndroidBackButtonHandler
{
    protected internal override void OnFirstFrame() => AndroidBackButtonListener.NotifyMe(this);
    protected internal override void OnDestroyed() => AndroidBackButtonListener.RemoveMe(this);

    public void HandleAndroidBackButton()
    {
        // On the desktop the window is minimized rather than closed: a child's stray Escape never ends the game.
        Log.Info("Suspending the game");
        World.Backend.Minimize();
    }
}
