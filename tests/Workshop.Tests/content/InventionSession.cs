using System.Numerics;
using Workshop.Core;
using Workshop.Invention;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Content;

/// <summary>
/// One invention scene from assets/ running on the headless backend, played the way a child
/// plays it: a mouse pressed, moved and released at screen points that the main camera computes
/// from world positions, through the real input pipeline. It knows the scene only from its data:
/// the draggable parts with their places and placement conditions, the decoys and the lever.
/// Each session is a harness of its own, so sessions of one test do not step each other's world.
/// </summary>
internal sealed class InventionSession : IDisposable
{
    private const float LongestRun = 60f;
    private const int DragFrames = 12;

    /// <remarks><paramref name="beforeFirstFrame"/> runs once the scene is built, before its components start (stored values, scene fields).</remarks>
    public InventionSession(string sceneName, float screenWidth = 1024, float screenHeight = 768, Action<World>? onFirstFrameDrawn = null,
        Action<World>? beforeFirstFrame = null, Action<World>? beforeLoad = null)
    {
        World = Game.Start(InventionScenes.AssetRoot, screen: new Vector2(screenWidth, screenHeight));
        beforeLoad?.Invoke(World);
        GameEventManager.Instance.InventionEvent += Record;
        // Away from the screen's corner, where nothing lies.
        World.Input.SetMousePosition(new Vector2(1, 1));
        if (onFirstFrameDrawn is not null)
        {
            void Once()
            {
                World.FrameDrawn -= Once;
                onFirstFrameDrawn(World);
            }
            World.FrameDrawn += Once;
        }
        World.Scenes.LoadNow(sceneName);
        beforeFirstFrame?.Invoke(World);
        // The first frame starts every component; the parts' places hide at its end.
        Game.Step();
        Camera = World.MainCamera ?? throw new InvalidOperationException($"{sceneName}: no main camera");
        Input = Camera.GetComponent<K0714_InputScript>() ?? throw new InvalidOperationException($"{sceneName}: the main camera has no K0714_InputScript");
        Lever = World.Find(K0714_Lever.OBJECT_NAME)?.GetComponent<K0714_Lever>() ?? throw new InvalidOperationException($"{sceneName}: no \"Lever\" with a K0714_Lever");
        Parts = World.FindObjectsOfType<K0714_DetachedComponent>(includeInactive: true);
        Decoys = World.FindObjectsOfType<K0714_FakeComponent>(includeInactive: true);
    }

    public GameHarness Game { get; } = new();
    public World World { get; }
    public Camera Camera { get; }
    public K0714_InputScript Input { get; }
    public K0714_Lever Lever { get; }
    public List<K0714_DetachedComponent> Parts { get; }
    public List<K0714_FakeComponent> Decoys { get; }
    public List<InventionEventType> Events { get; } = [];

    private void Record(InventionEventType type) => Events.Add(type);

    /// <summary>The parts the win condition asks for: their place must be shown, or what they hide hidden.</summary>
    public List<K0714_DetachedComponent> RequiredParts()
    {
        var condition = Lever.winCondition ?? Lever.GetComponent<K0714_Condition>();
        if (condition is null) return [];
        return Parts.Where(p => p.activateOnDrop.Any(condition.needsToBeActive.Contains) ||
                                p.deactivateOnDrop.Any(condition.needsToBeInactive.Contains)).ToList();
    }

    public static bool IsPlaced(K0714_DetachedComponent part) =>
        !part.Object.ActiveSelf && part.activateOnDrop.Count > 0 && part.activateOnDrop[0].ActiveInHierarchy;

    /// <summary>
    /// Places every part but the left-out ones, each when its placement condition allows it;
    /// returns the parts that could not be placed because their condition never came to hold.
    /// </summary>
    public List<K0714_DetachedComponent> PlaceAll(IReadOnlyCollection<K0714_DetachedComponent>? leaveOut = null)
    {
        var waiting = Parts.Where(p => leaveOut is null || !leaveOut.Contains(p)).ToList();
        while (waiting.Count > 0)
        {
            var next = waiting.FirstOrDefault(p => p.placementCondition is null || p.placementCondition.Evaluate());
            if (next is null) break;
            DropOnPlace(next, next);
            if (!IsPlaced(next))
                throw new InvalidOperationException($"{next.Object.Path}: dropped on its place at {Format(next.inventionPos)} but did not snap in");
            waiting.Remove(next);
        }
        return waiting;
    }

    /// <summary>Drags a part or a decoy so that its position ends on a part's place, and lets go.</summary>
    public void DropOnPlace(K0714_DraggablePart dragged, K0714_DetachedComponent placeOf)
    {
        var grab = TapPoint(dragged.Object);
        Press(grab);
        if (Input.currentInputHandler != dragged)
            throw new InvalidOperationException($"{dragged.Object.Path}: a press on it at {Format(grab)} reached {Input.currentInputHandler?.Object.Path ?? "nothing"}");
        // The part keeps the offset at which it was grabbed.
        var offset = grab - dragged.Transform.Position;
        var target = placeOf.inventionPos + offset;
        for (var i = 1; i <= DragFrames; i++) MoveTo(Vector3.Lerp(grab, target, i / (float)DragFrames));
        Game.Release();
        Game.Step();
    }

    /// <summary>
    /// Drags a part the way a child aims it: picked up, held until it has grown to full size, and
    /// let go with its picture centred on the picture of its gap (the first object it hides when
    /// placed that draws something).
    /// </summary>
    public void DropOnGap(K0714_DetachedComponent part)
    {
        var gap = part.deactivateOnDrop.Select(o => o.GetComponent<Drawable>()).FirstOrDefault(d => d is not null)
            ?? throw new InvalidOperationException($"{part.Object.Path}: no gap (nothing it hides when placed draws a picture)");
        var picture = part.GetComponent<Drawable>() ?? throw new InvalidOperationException($"{part.Object.Path}: draws nothing");
        var grab = TapPoint(part.Object);
        Press(grab);
        if (Input.currentInputHandler != part)
            throw new InvalidOperationException($"{part.Object.Path}: a press on it at {Format(grab)} reached {Input.currentInputHandler?.Object.Path ?? "nothing"}");
        var hold = World.Time.Now + K0714_DraggablePart.PICK_UP_SCALE_TIME + 0.1;
        while (World.Time.Now < hold) MoveTo(grab);
        var target = grab + Flat(gap.WorldBounds.Center - picture.WorldBounds.Center);
        for (var i = 1; i <= DragFrames; i++) MoveTo(Vector3.Lerp(grab, target, i / (float)DragFrames));
        Game.Release();
        Game.Step();
    }

    private static Vector3 Flat(Vector3 v) => v with { Z = 0 };

    /// <summary>Presses and releases the lever and goes on at once; false when the press reached something else.</summary>
    public bool TapLever()
    {
        var at = TapPoint(Lever.Object);
        Press(at);
        var reached = Input.currentInputHandler == Lever;
        Game.Release();
        return reached;
    }

    /// <summary>Presses and releases the lever; returns the seconds until it was up again (the run and its reset).</summary>
    public float PullLever()
    {
        var at = TapPoint(Lever.Object);
        Press(at);
        if (Input.currentInputHandler != Lever)
            throw new InvalidOperationException($"the lever: a press on it at {Format(at)} reached {Input.currentInputHandler?.Object.Path ?? "nothing"}");
        if (!Lever.isOn) throw new InvalidOperationException("the lever did not go down when pressed");
        var start = World.Time.Now;
        Game.Release();
        while (Lever.isOn && World.Time.Now - start < LongestRun) Game.Step();
        if (Lever.isOn) throw new InvalidOperationException($"the run had not ended after {LongestRun} s");
        return (float)(World.Time.Now - start);
    }

    /// <summary>Where a finger would press an object: the middle of its tap target.</summary>
    public static Vector3 TapPoint(SceneObject obj) =>
        obj.GetComponent<BoxCollider>() is { } c ? c.Bounds.Center : obj.Transform.Position;

    /// <summary>A finger pressed and lifted at a world point, one frame each.</summary>
    public void Tap(Vector3 world)
    {
        Press(world);
        Game.Release();
    }

    private void Press(Vector3 world) => Game.Press(ScreenOf(world));
    private void MoveTo(Vector3 world) => Game.MoveTo(ScreenOf(world));

    private Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static string Format(Vector3 v) => FormattableString.Invariant($"({v.X:0.##}, {v.Y:0.##})");

    public void Dispose()
    {
        GameEventManager.Instance.InventionEvent -= Record;
        Game.Dispose();
    }
}
