using System.Numerics;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// The invention's input dispatch, on the scene's main camera: every frame it polls the mouse (or
/// the first touch), raycasts a press against the tap targets and sends the press, the drags and
/// the release of that gesture to the one <see cref="K0714_UserInputHandler"/> that was hit. Drags
/// are not raycast, so a part keeps following the finger off its own collider.
/// Scene data: <c>{"type": "K0714_InputScript"}</c> on "Main Camera"; <c>useMouse</c> false reads
/// the first touch instead of the mouse.
/// </summary>
public sealed class K0714_InputScript : Component, IFrameUpdate
{
    /// <summary>How far a press ray reaches into the scene, in world units.</summary>
    public const float PRESS_RAY_LENGTH = 100f;

    public K0714_UserInputHandler? currentInputHandler;
    public bool useMouse = true;

    public void SwitchInputHandler(K0714_UserInputHandler? newInputHandler) => currentInputHandler = newInputHandler;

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
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            if (DetectInput(new Vector3(mouse.X, mouse.Y, 0))) currentInputHandler!.OnPress(world);
        }
        else if (input.GetMouseButtonUp(MouseButton.Left))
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
            case TouchPhase.Began:
                if (DetectInput(new Vector3(touch.Position.X, touch.Position.Y, 0))) currentInputHandler!.OnPress(world);
                break;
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
    /// The raycast of a press. A hit stores whatever handler the hit object carries, none
    /// included, so a press on a plain collider ends the gesture; a miss leaves the handler alone.
    /// </summary>
    public bool DetectInput(Vector3 screenPoint)
    {
        var camera = World.MainCamera;
        if (camera is null) return false;
        if (!Physics.Raycast(World, camera.ScreenPointToRay(screenPoint), out var hit, PRESS_RAY_LENGTH)) return false;
        currentInputHandler = hit.Object?.GetComponent<K0714_UserInputHandler>();
        return currentInputHandler is not null;
    }

    private Vector3 ToWorld(Vector3 screenPoint) => World.MainCamera?.ScreenToWorldPoint(screenPoint) ?? screenPoint;
}
