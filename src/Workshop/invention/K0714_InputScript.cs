using System.Numerics;
using Workshop.Input;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// The invention's input dispatch, on the scene's main camera: it takes the presses of the
/// camera's pointer route (<see cref="InputListener"/>) with what they hit, and sends the press,
/// the drags and the release of that gesture to the one <see cref="K0714_UserInputHandler"/> that
/// was hit. Drags and releases it polls itself and never casts, so a part keeps following the
/// finger off its own collider.
/// Scene data: <c>{"type": "K0714_InputScript"}</c> on "Main Camera" beside the
/// <c>InputListener</c>; <c>useMouse</c> false follows the first touch instead of the mouse.
/// </summary>
public sealed class K0714_InputScript : Component, IFrameUpdate
{
    /// <summary>How far a press ray reaches into the scene, in world units.</summary>
    public const float PRESS_RAY_LENGTH = 100f;

    public K0714_UserInputHandler? currentInputHandler;
    public bool useMouse = true;

    private InputListener? _route;

    public void SwitchInputHandler(K0714_UserInputHandler? newInputHandler) => currentInputHandler = newInputHandler;

    protected internal override void OnFirstFrame()
    {
        _route = GetComponent<InputListener>();
        if (_route is null)
        {
            Log.Warning($"K0714_InputScript on {Object.Path}: no InputListener beside it; one is added so presses arrive.");
            _route = Object.AddComponent<InputListener>();
        }
        _route.PressBegan += OnPressBegan;
    }

    protected internal override void OnDestroyed()
    {
        if (_route is not null) _route.PressBegan -= OnPressBegan;
    }

    /// <summary>The press of the followed pointer (the mouse, or the first touch), as the route hit it.</summary>
    private void OnPressBegan(PointerPress press)
    {
        if (!IsActiveAndEnabled || press.IsMouse != useMouse || (!useMouse && press.TouchIndex != 0)) return;
        var depth = useMouse ? 0f : -5f;
        if (DetectInput(press.Hit)) currentInputHandler!.OnPress(ToWorld(new Vector3(press.ScreenPoint, depth)));
    }

    public void OnFrame(float deltaTime)
    {
        if (useMouse) HandleMouseInput();
        else HandleIPadInput();
    }

    public void HandleMouseInput()
    {
        var input = World.Input;
        var mouse = input.MousePosition;
        var world = ToWorld(new Vector3(mouse.X, mouse.Y, 0));
        // The press itself comes from the route.
        if (input.GetMouseButtonDown(MouseButton.Left)) return;
        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            if (currentInputHandler is null) return;
            currentInputHandler.OnRelease();
            currentInputHandler = null;
        }
        else if (input.GetMouseButton(MouseButton.Left) && currentInputHandler is not null)
        {
            currentInputHandler.OnDrag(world);
        }
    }

    /// <summary>Follows the first finger only; a cancelled touch leaves the handler for the next press to replace.</summary>
    public void HandleIPadInput()
    {
        var input = World.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        var world = ToWorld(new Vector3(touch.Position.X, touch.Position.Y, -5));
        switch (touch.Phase)
        {
            case TouchPhase.Ended:
                if (currentInputHandler is null) return;
                currentInputHandler.OnRelease();
                currentInputHandler = null;
                break;
            case TouchPhase.Moved:
                currentInputHandler?.OnDrag(world);
                break;
        }
    }

    /// <summary>
    /// What a press hit, within <see cref="PRESS_RAY_LENGTH"/>. A hit stores whatever handler the
    /// hit object carries, none included, so a press on a plain collider ends the gesture; a miss
    /// leaves the handler alone.
    /// </summary>
    public bool DetectInput(RaycastHit hit)
    {
        if (hit.Collider is null || hit.Distance > PRESS_RAY_LENGTH) return false;
        currentInputHandler = hit.Object?.GetComponent<K0714_UserInputHandler>();
        return currentInputHandler is not null;
    }

    private Vector3 ToWorld(Vector3 screenPoint) => World.MainCamera?.ScreenToWorldPoint(screenPoint) ?? screenPoint;
}
