/*
 * Quits the game on the back key while no later-registered handler sits above it in the listener's
 * list.
 */
using Workshop.Platform;

namespace Workshop.Input;

/// <summary>The back key quits the game.</summary>
public sealed class AndroidEscapeQuitter : Component, IAndroidBackButtonHandler
{
    protected internal override void OnCreated() => AndroidBackButtonListener.NotifyMe(this);
    /// <summary>
    /// Left registered, a destroyed quitter could still take the key.
    /// </summary>
    protected internal override void OnDestroyed() => AndroidBackButtonListener.RemoveMe(this);

    public void HandleAndroidBackButton() => World.Quit();
}
