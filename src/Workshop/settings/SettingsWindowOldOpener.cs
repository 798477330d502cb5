using Workshop.Core;
using Workshop.Platform;

namespace Workshop.SettingsUi;

/// <summary>
/// Opens the older settings window from the newer one (so it sits behind the same parental
/// gate): hides the newer window and lets the older one appear. While the older window is open
/// <c>blocker</c>, an invisible panel of the interface, keeps presses from reaching the menu's
/// pages and the gear; the older window itself still hears every touch.
/// Scene data: <c>window</c>, <c>newerWindow</c>, <c>blocker</c>.
/// </summary>
public sealed class SettingsWindowOldOpener : Component
{
    public SettingsWindowOld? window;
    public SettingsWindow? newerWindow;
    public SceneObject? blocker;

    protected internal override void OnCreated()
    {
        blocker?.SetActive(false);
        WindowEventManager.Instance.ClosedWindowEvent += OnClosedWindowEvent;
    }

    protected internal override void OnDestroyed() => WindowEventManager.Instance.ClosedWindowEvent -= OnClosedWindowEvent;

    /// <summary>For the button in the newer window.</summary>
    public void Open()
    {
        if (window is null)
        {
            Log.Warning($"Quillhaven: {Object.Path}: SettingsWindowOldOpener.window is not set; there is no older window to open.");
            return;
        }
        newerWindow?.Hide();
        blocker?.SetActive(true);
        window.Appear();
    }

    private void OnClosedWindowEvent(SceneObject closed)
    {
        if (window is not null && closed == window.Object) blocker?.SetActive(false);
    }
}
