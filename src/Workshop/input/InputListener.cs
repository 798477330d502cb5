/*
 * Polls the pointer from OnFrame and reports changes as events through InputManager. A frame first
 * clears the cast cache and hands out presses, then samples the button edges that both passes
 * read, and runs hover, press and drag through the interface camera. The main camera's pass
 * follows, unless it has nothing to raise or the interface camera hits something it cannot look
 * through, in which case world hover and drag are ended instead. Each pass keeps its own hovered
 * and dragged object between frames, and the shared Hover and Drag methods update them by
 * reference.
 */
using System.Numerics;
using Workshop.Platform;

namespace Workshop.Input;

/// <summary>
/// The pointer's one route into a scene. Each frame it hands every press that began (the left
/// mouse button, each new finger) to <see cref="PressBegan"/>, then turns the pointer into the
/// mouse-event hub's events: a pass through the interface camera first, whose hits take the
/// pointer, then a pass through the main camera. Press and release reach any object; hover, drag,
/// interface treatment and looking through transparent pixels are opt-in by tag in the tag
/// registry. A ray is cast at most once a frame per camera, and only when something can hear it.
/// </summary>
public sealed class InputListener : Component, IFrameUpdate
{
    public const float RAYCAST_GUI_DEPTH = 1000;
    public const float RAYCAST_WORLD_DEPTH = 1000;
    public const float RAYCAST_HOVER_DEPTH = 1000;
    public const float RAYCAST_DRAG_DEPTH = 1000;

    // The world z step that moves a ray past a fully transparent pixel.
    private const float THROUGH_ALPHA_STEP = 0.007f;

    private ITagMaster tagMaster = null!;
    /// <summary>
    /// Button state at the last sample, index 0 for left and 1 for right; UpdateButtonEdges
    /// compares the current state with it to find a change.
    /// </summary>
    private readonly bool[] buttonsDown = new bool[2];
    /// <summary>
    /// The change found for each button, or IsNotValidTrigger when there was none. The index equals
    /// the ButtonType value, so the press methods cast it directly.
    /// </summary>
    private readonly MouseEventType[] mouseButtonStates = [MouseEventType.IsNotValidTrigger, MouseEventType.IsNotValidTrigger];
    private SceneObject? hoverObject;
    private SceneObject? dragObject;
    private SceneObject? clickObject;
    public string hover = "hover";
    public string drag = "drag";
    public string gui = "gui";
    public string throughAlpha = "throughAlpha";
    private SceneObject? cam;
    private Camera? ortoCam;
    private SceneObject? guiHoverObject;
    private SceneObject? guiDragObject;
    private SceneObject? guiClickObject;
    /// <summary>
    /// Read only while the interface camera is being set up, so a later change reaches
    /// guiComponentsOffset only when that camera is rebuilt.
    /// </summary>
    public float distanceFromCamera = 2;
    private float cameraOffset;
    private float guiComponentsOffset;
    /// <summary>
    /// True once the pointer has been seen inside the screen, until it leaves; it limits focus
    /// events to the crossings.
    /// </summary>
    private bool stateChange;
    // This frame's casts, by camera, pointer and depth: every listener of a press shares one.
    private readonly List<(Camera Camera, Vector2 Point, float Depth, RaycastHit Hit)> castsThisFrame = [];

    /// <summary>
    /// Every press that began this frame, before any of the hub's events: the left mouse button
    /// going down (wherever the pointer is) and each finger that touched down.
    /// </summary>
    public event Action<PointerPress> PressBegan = IgnorePress;

    public float CameraOffset => cameraOffset;
    public float GuiComponentsOffset => guiComponentsOffset;

    protected internal override void OnCreated()
    {
        tagMaster = TagMaster.Instance;
        SetupGuiCamera();
    }

    /// <summary>
    /// The camera must be placed before its z is read, because both offsets derive from it. A
    /// camera at z = -10 with a distance of 2 gives a component offset of -8.
    /// </summary>
    private void SetupGuiCamera()
    {
        cam = World.CreateObject("OrtoCam");
        GuiCamera.SetupCameraWithGuiStandard(cam);
        GuiCamera.UpdatePosition(cam);
        cameraOffset = cam.Transform.Position.Z;
        guiComponentsOffset = cameraOffset + distanceFromCamera;
        ortoCam = cam.GetComponent<Camera>();
    }

    /// <summary>The interface camera, set up again first if its object is gone.</summary>
    public Camera OrtoCam()
    {
        if (cam is null || cam.IsDestroyed || ortoCam is null) SetupGuiCamera();
        return ortoCam!;
    }

    public bool IsMouseInideScreen() => InputManager.IsMouseInideScreen();

    public void OnFrame(float deltaTime)
    {
        // Called for its side effect: a destroyed interface camera is replaced before the passes
        // below use ortoCam.
        OrtoCam();
        // Has to come before HandOutPresses, whose listeners may cast. Without it, a pointer that
        // has not moved would keep getting an earlier frame's hit.
        castsThisFrame.Clear();
        HandOutPresses();
        var events = InputManager.Instance;
        if (IsMouseInideScreen())
        {
            if (!stateChange)
            {
                stateChange = true;
                events.FocusEvent(true);
            }
            // Sampled only while the pointer is inside, and before any step that reads the edges.
            // A button let go outside is therefore reported as IsNotClicked on the frame the
            // pointer returns, if it is still up.
            UpdateButtonEdges();
            GuiHover();
            GuiPress();
            GuiDrag();
            // Returning before the hit test leaves nothing open, since an idle pass has no hovered
            // or dragged world object to end.
            if (WorldPassIsIdle()) return;
            if (GuiHitTest())
            {
                EndWorldHoverAndDrag();
                return;
            }
            WorldHover();
            WorldPress();
            WorldDrag();
        }
        else if (stateChange)
        {
            events.FocusEvent(false);
            // Leaving the screen ends the drags and hovers of both passes without a hit. Raise
            // runs for empty slots too, so handlers must accept a null object here.
            Raise(guiDragObject, MouseEventType.IsNotDragged, ButtonType.none, RaycastHit.None); guiDragObject = null;
            Raise(dragObject, MouseEventType.IsNotDragged, ButtonType.none, RaycastHit.None); dragObject = null;
            Raise(hoverObject, MouseEventType.IsNotHover, ButtonType.none, RaycastHit.None); hoverObject = null;
            Raise(guiHoverObject, MouseEventType.IsNotHover, ButtonType.none, RaycastHit.None); guiHoverObject = null;
            stateChange = false;
        }
    }

    /// <summary>
    /// Runs even when the pointer is off screen. Each press carries WorldHitAt instead of a hit, so
    /// no ray is cast until a listener reads Hit. Touches at index 10 and above are not looked at.
    /// </summary>
    private void HandOutPresses()
    {
        var input = World.Input;
        if (input.GetMouseButtonDown(MouseButton.Left)) PressBegan(new PointerPress(input.MousePosition, -1, WorldHitAt));
        var fingers = Math.Min(input.TouchCount, TouchListener.FINGERS_SUPPORTED);
        for (var i = 0; i < fingers; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began) PressBegan(new PointerPress(touch.Position, i, WorldHitAt));
        }
    }

    private RaycastHit WorldHitAt(Vector2 screenPoint) =>
        World.MainCamera is { } camera ? CastOnce(camera, screenPoint, RAYCAST_WORLD_DEPTH) : RaycastHit.None;

    private bool AnyEdge => mouseButtonStates[0] != MouseEventType.IsNotValidTrigger || mouseButtonStates[1] != MouseEventType.IsNotValidTrigger;

    private bool AnyTagged(string tag) => tagMaster.FindAllByTag(tag) is { Count: > 0 };

    // Hover and drag only ever start on tagged objects, so untagged scenes cast on presses alone.
    private bool CanHover(SceneObject? hovered) => hovered is not null || AnyTagged(hover);
    /// <summary>
    /// An object already being dragged keeps the pass running even if its tag has been removed,
    /// because its end event is still to be raised.
    /// </summary>
    private bool CanDrag(SceneObject? dragged) => dragged is not null || AnyTagged(drag);

    /// <summary>Nothing the main camera's pass could raise this frame, whatever the interface pass found.</summary>
    private bool WorldPassIsIdle() => !AnyEdge && clickObject is null && !CanHover(hoverObject) && !CanDrag(dragObject);

    private void UpdateButtonEdges()
    {
        for (var b = 0; b < 2; b++)
        {
            var held = World.Input.GetMouseButton(b);
            // Only a difference from the last sample counts: up, down, down, up gives no edge,
            // IsClicked, no edge, IsNotClicked.
            mouseButtonStates[b] = held && !buttonsDown[b] ? MouseEventType.IsClicked
                : !held && buttonsDown[b] ? MouseEventType.IsNotClicked
                : MouseEventType.IsNotValidTrigger;
            buttonsDown[b] = held;
        }
    }

    /// <summary>
    /// Runs when the interface takes the pointer. Clearing the slots lets the same world object
    /// receive a new IsHover once the interface no longer covers it.
    /// </summary>
    private void EndWorldHoverAndDrag()
    {
        if (clickObject is not null) Raise(clickObject, MouseEventType.IsNotDragged, ButtonType.none, RaycastHit.None);
        if (dragObject is not null) Raise(dragObject, MouseEventType.IsNotDragged, ButtonType.none, RaycastHit.None);
        if (hoverObject is not null) Raise(hoverObject, MouseEventType.IsNotHover, ButtonType.none, RaycastHit.None);
        clickObject = dragObject = hoverObject = null;
    }

    // ----- rays -----

    private Ray PointerRay(Camera camera)
    {
        var p = World.Input.MousePosition;
        return camera.ScreenPointToRay(new Vector3(p.X, p.Y, 0));
    }

    /// <summary>
    /// A missing camera counts as a miss, so callers that get true may rely on the camera being
    /// non-null.
    /// </summary>
    private bool Cast(Camera? camera, float depth, out RaycastHit hit)
    {
        hit = camera is null ? RaycastHit.None : CastOnce(camera, World.Input.MousePosition, depth);
        return hit.Collider is not null;
    }

    /// <summary>
    /// Reuses a hit only when camera, point and depth are all equal. The hover, press and drag
    /// depths are all 1000, so the main camera's three steps share one ray; giving one of them
    /// another depth would add a cast. Objects moved by a handler during the frame do not alter a
    /// stored hit.
    /// </summary>
    private RaycastHit CastOnce(Camera camera, Vector2 point, float depth)
    {
        foreach (var cast in castsThisFrame)
            if (cast.Camera == camera && cast.Point == point && cast.Depth == depth) return cast.Hit;
        var ray = camera.ScreenPointToRay(new Vector3(point.X, point.Y, 0));
        Physics.Raycast(World, ray, out var hit, depth);
        // Misses are stored as well, so empty space is not cast into again this frame.
        castsThisFrame.Add((camera, point, depth, hit));
        return hit;
    }

    private bool HasTag(SceneObject? obj, string tag) => obj is not null && tagMaster.GetTags(obj) is { } tags && tags.Contains(tag);

    /// <summary>Steps along the view through pixels of alpha exactly 0 of objects tagged to allow it.</summary>
    public RaycastHit ForceFullTransparentRaycastStepping(Camera camera, float depth)
    {
        // The first hit comes from the cache; only the steps beyond it cost new rays.
        Cast(camera, depth, out var hit);
        var direction = PointerRay(camera).Direction;
        while (true)
        {
            // The walk ends in a miss, at an object without the tag, or at a tagged object whose
            // pixel has any alpha at all.
            if (hit.Collider is null) return RaycastHit.None;
            if (!HasTag(hit.Object, throughAlpha)) return hit;
            if (pixleColor(hit).A != 0) return hit;
            // The step is added along world z, whatever the ray's direction: a hit at z = 3
            // continues from z = 3.007. Without it the next ray would start on the surface just
            // hit. Each step gets the full depth again.
            Physics.Raycast(World, new Ray(hit.Point + new Vector3(0, 0, THROUGH_ALPHA_STEP), direction), out hit, depth);
        }
    }

    /// <summary>The colour under a hit: opaque white unless the object draws a picture there.</summary>
    private Color pixleColor(RaycastHit hit) => Color.White.WithAlpha(Physics.AlphaAt(World, hit));

    /// <summary>
    /// The fallback of 5 applies only without an interface camera, and Cast then misses before
    /// using any depth.
    /// </summary>
    private float GuiDepth => ortoCam?.FarClip ?? 5;

    // ----- hover -----

    private void GuiHover() => Hover(ortoCam, GuiDepth, ref guiHoverObject, requireGui: true);
    private void WorldHover() => Hover(World.MainCamera, RAYCAST_HOVER_DEPTH, ref hoverObject, requireGui: false);

    /// <summary>
    /// Compares the object under the pointer with the one stored in hovered and raises events only
    /// on a change. Moving from tagged A to tagged B raises IsNotHover for A, then IsHover for B,
    /// both with the hit on B. Moving from A to an untagged object only ends A.
    /// </summary>
    private void Hover(Camera? camera, float depth, ref SceneObject? hovered, bool requireGui)
    {
        if (!CanHover(hovered)) return;
        if (!Cast(camera, depth, out var hit))
        {
            if (hovered is not null)
            {
                Raise(hovered, MouseEventType.IsNotHover, ButtonType.none, hit);
                hovered = null;
            }
            return;
        }
        var target = hit.Object;
        if (HasTag(target, throughAlpha))
        {
            hit = ForceFullTransparentRaycastStepping(camera!, depth);
            target = hit.Object;
        }
        // The interface pass asks for both the hover and the gui tag. This is tested only for
        // starting a hover; an object that loses its tag stays hovered until the pointer leaves
        // it.
        var qualifies = HasTag(target, hover) && (!requireGui || HasTag(target, gui));
        if (hovered is null && qualifies)
        {
            Raise(target, MouseEventType.IsHover, ButtonType.none, hit);
            hovered = target;
        }
        else if (hovered is not null && hovered != target && qualifies)
        {
            Raise(hovered, MouseEventType.IsNotHover, ButtonType.none, hit);
            Raise(target, MouseEventType.IsHover, ButtonType.none, hit);
            hovered = target;
        }
        else if (hovered is not null && (hit.Collider is null || target != hovered))
        {
            Raise(hovered, MouseEventType.IsNotHover, ButtonType.none, hit);
            hovered = null;
        }
    }

    // ----- press and release -----

    private void GuiPress()
    {
        // A miss raises nothing here, unlike in WorldPress, which still gets to report the press.
        if (!AnyEdge || !Cast(ortoCam, GuiDepth, out var firstHit)) return;
        var first = firstHit.Object;
        for (var b = 0; b < 2; b++)
        {
            var edge = mouseButtonStates[b];
            if (edge == MouseEventType.IsNotValidTrigger) continue;
            var hit = HasTag(first, throughAlpha) ? ForceFullTransparentRaycastStepping(ortoCam!, GuiDepth) : firstHit;
            // The interface test reads the first object's tags even when the hit moved behind it.
            if (hit.Collider is null || !HasTag(first, gui)) continue;
            // With a gui-tagged frame whose clear pixel lies over a knob, the event names the
            // knob, which needs no gui tag of its own.
            guiClickObject = hit.Object;
            Raise(guiClickObject, edge, (ButtonType)b, hit);
            if (edge == MouseEventType.IsNotClicked) guiClickObject = null;
        }
    }

    /// <summary>
    /// No tag is needed to receive a press or release. When the ray meets nothing, the edge is
    /// still raised with a null object, so listeners learn of clicks on empty space.
    /// </summary>
    private void WorldPress()
    {
        if (!AnyEdge) return;
        var camera = World.MainCamera;
        Cast(camera, RAYCAST_WORLD_DEPTH, out var hit);
        if (hit.Collider is not null && HasTag(hit.Object, throughAlpha))
        {
            for (var b = 0; b < 2; b++)
            {
                if (mouseButtonStates[b] == MouseEventType.IsNotValidTrigger) continue;
                hit = ForceFullTransparentRaycastStepping(camera!, RAYCAST_WORLD_DEPTH);
                Raise(hit.Object, mouseButtonStates[b], (ButtonType)b, hit);
            }
        }
        else if (hit.Collider is not null)
        {
            for (var b = 0; b < 2; b++)
                if (mouseButtonStates[b] != MouseEventType.IsNotValidTrigger) Raise(hit.Object, mouseButtonStates[b], (ButtonType)b, hit);
        }
        if (hit.Collider is null)
        {
            for (var b = 0; b < 2; b++)
                if (mouseButtonStates[b] != MouseEventType.IsNotValidTrigger) Raise(null, mouseButtonStates[b], (ButtonType)b, hit);
        }
    }

    // ----- drag -----

    private void GuiDrag() => Drag(ortoCam, GuiDepth, ref guiDragObject);
    private void WorldDrag() => Drag(World.MainCamera, RAYCAST_DRAG_DEPTH, ref dragObject);

    /// <summary>
    /// The drag follows whatever lies under the pointer while the left button is held. Sliding onto
    /// a tagged object with the button already down starts a drag there, and sliding off one ends
    /// it. Transparent pixels are not looked through.
    /// </summary>
    private void Drag(Camera? camera, float depth, ref SceneObject? dragged)
    {
        if (!CanDrag(dragged)) return;
        if (!Cast(camera, depth, out var hit))
        {
            if (dragged is not null)
            {
                Raise(dragged, MouseEventType.IsNotDragged, ButtonType.none, hit);
                dragged = null;
            }
            return;
        }
        var target = hit.Object;
        if (World.Input.GetMouseButton(0))
        {
            // Staying on the same object raises nothing, so IsDragged marks the start of a drag
            // and is not repeated each frame.
            if (dragged == target) return;
            if (dragged is not null)
            {
                Raise(dragged, MouseEventType.IsNotDragged, ButtonType.none, hit);
                dragged = null;
            }
            if (HasTag(target, drag))
            {
                dragged = target;
                Raise(target, MouseEventType.IsDragged, ButtonType.none, hit);
            }
        }
        else if (dragged is not null)
        {
            Raise(dragged, MouseEventType.IsNotDragged, ButtonType.none, hit);
            dragged = null;
        }
    }

    // ----- interface hit test -----

    private bool GuiHitTest()
    {
        // No gui tag is asked for: any object the interface camera hits keeps the pointer from the
        // world.
        if (!Cast(ortoCam, GuiDepth, out var hit)) return false;
        if (!HasTag(hit.Object, throughAlpha)) return true;
        // A see-through object blocks the world only if stepping past its clear pixels still ends
        // on something.
        return ForceFullTransparentRaycastStepping(ortoCam!, GuiDepth).Collider is not null;
    }

    private static void IgnorePress(PointerPress press) { }

    private static void Raise(SceneObject? obj, MouseEventType type, ButtonType button, RaycastHit hit) =>
        InputManager.Instance.MouseEventTriggered(obj, type, button, hit);
}
