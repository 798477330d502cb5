using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// The invention's home button: a click on it (through the mouse-event hub) or the system back
/// key plays its animation and sound and asks the scene manager for the menu. At start it moves
/// its container to the left edge of the screen (the right edge on an info screen).
/// Scene data: the button is the first child of a container that carries a
/// <see cref="K0714_CreateBoxCollider"/> (which gives the button its tap target; any collider the
/// button brings is removed) and the scene needs an <see cref="InputListener"/>. Fields:
/// <c>isInfoScreen</c>, <c>isCornerButton</c>; the button object carries an ObjectAnimation
/// (its default clip plays on the press) and an AudioSource with the press sound.
/// </summary>
public sealed class K0714_BackButton : Component, IAndroidBackButtonHandler
{
    /// <summary>Half the view's height in world units; the width follows the screen's shape.</summary>
    public const float HALF_VIEW_HEIGHT = 5f;
    /// <summary>The half-width used from a 2:1 screen on (5 × 16/9): wider screens keep the 16:9 layout.</summary>
    public const float WIDE_HALF_VIEW_WIDTH = 8.888889f;
    public const float EDGE_MARGIN = 0.7367f;
    public const float CORNER_MARGIN = 0.6f;

    public bool pressed;
    public bool isInfoScreen;
    public bool isCornerButton;

    protected internal override void OnCreated()
    {
        foreach (var collider in Object.GetComponents<BoxCollider>()) World.DestroyImmediate(collider);
    }

    protected internal override void OnFirstFrame()
    {
        AutoPlace();
        InputManager.Instance.ThrowMouseEvent += MouseLogic;
        AndroidBackButtonListener.NotifyMe(this);
    }

    protected internal override void OnDisabled() => InputManager.Instance.ThrowMouseEvent -= MouseLogic;

    protected internal override void OnDestroyed() => AndroidBackButtonListener.RemoveMe(this);

    public void AutoPlace()
    {
        var container = Transform.Parent;
        if (container is null)
        {
            Log.Warning($"K0714_BackButton on {Object.Path}: the button has no container to place");
            return;
        }
        var screen = World.Device.ScreenSize;
        var halfWidth = (int)screen.X / Math.Max(1, (int)screen.Y) >= 2 ? WIDE_HALF_VIEW_WIDTH : HALF_VIEW_HEIGHT * (screen.X / screen.Y);
        var x = isCornerButton ? CORNER_MARGIN - halfWidth : isInfoScreen ? halfWidth - EDGE_MARGIN : EDGE_MARGIN - halfWidth;
        var p = container.Position;
        container.Position = new Vector3(x, p.Y, p.Z);
    }

    public void MouseLogic(SceneObject? triggeringObject, MouseEventType eventType, ButtonType buttonType, RaycastHit hit)
    {
        Log.Info("MouseLogic");
        if (eventType != MouseEventType.IsClicked || triggeringObject != Object || pressed) return;
        pressed = true;
        Log.Info("Play animation");
        GoHome();
    }

    /// <summary>The back key does not test <see cref="pressed"/>: it asks for the menu again.</summary>
    public void AndroidBackButtonPressed()
    {
        pressed = true;
        GoHome();
    }

    public void HandleAndroidBackButton() => AndroidBackButtonPressed();

    public void LoadScene() { }

    private void GoHome()
    {
        GetComponent<ObjectAnimation>()?.Play();
        GetComponent<AudioSource>()?.Play();
        var sceneManager = Settings.gameController?.GetComponent<SceneManager>();
        if (sceneManager is not null) sceneManager.GoToMenu();
        else Log.Warning("Exit button does not work from inventions, try starting the game with Boot scene!");
    }
}
