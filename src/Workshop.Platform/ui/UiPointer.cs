using System.Numerics;
using System.Runtime.CompilerServices;

namespace Workshop.Platform;

/// <summary>
/// Routes the mouse and each finger to the interface once a frame: a press goes to the topmost
/// widget under it (a graphic that catches the pointer hides what lies beneath), that widget
/// keeps the pointer until it is released, and each pointer is followed on its own.
/// </summary>
public static class UiPointer
{
    public const int MousePointer = -1;
    private static readonly ConditionalWeakTable<World, Dictionary<int, Selectable>> Captures = new();

    public static void Route(World world)
    {
        var input = world.Input;
        var captured = Captures.GetOrCreateValue(world);
        var mouse = input.MousePosition;
        if (input.GetMouseButtonDown(MouseButton.Left)) Down(world, captured, MousePointer, mouse);
        else if (input.GetMouseButton(MouseButton.Left)) Move(captured, MousePointer, mouse);
        if (input.GetMouseButtonUp(MouseButton.Left)) Up(captured, MousePointer, mouse);
        foreach (var t in input.Touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began: Down(world, captured, t.FingerId, t.Position); break;
                case TouchPhase.Moved or TouchPhase.Stationary: Move(captured, t.FingerId, t.Position); break;
                case TouchPhase.Ended: Up(captured, t.FingerId, t.Position); break;
                case TouchPhase.Canceled:
                    if (captured.Remove(t.FingerId, out var s)) s.PointerCancel();
                    break;
            }
        }
        // A widget that went away lets go of its pointer.
        foreach (var (id, s) in captured.ToArray())
            if (!s.IsActiveAndEnabled) captured.Remove(id);
    }

    private static void Down(World world, Dictionary<int, Selectable> captured, int id, Vector2 p)
    {
        if (captured.Remove(id, out var old)) old.PointerCancel();
        if (HitTest(world, p, out var widget) && widget is { Interactable: true, PointerId: null })
        {
            captured[id] = widget;
            widget.PointerDown(id, p);
        }
    }

    private static void Move(Dictionary<int, Selectable> captured, int id, Vector2 p)
    {
        if (captured.TryGetValue(id, out var s)) s.PointerMove(p);
    }

    private static void Up(Dictionary<int, Selectable> captured, int id, Vector2 p)
    {
        if (captured.Remove(id, out var s)) s.PointerUp(p);
    }

    /// <summary>Whether a screen point lies on the interface (the world under it should not take the press).</summary>
    public static bool IsOverInterface(World world, Vector2 p) => HitTest(world, p, out _);

    /// <summary>The topmost thing of the interface under a point: true when something is hit, with the widget it belongs to (or null for a plain panel).</summary>
    public static bool HitTest(World world, Vector2 p, out Selectable? widget)
    {
        widget = null;
        var canvases = UiCanvas.InDrawOrder(world);
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var objects = canvases[c].ObjectsInDrawOrder();
            for (var i = objects.Count - 1; i >= 0; i--)
            {
                var obj = objects[i];
                if (obj.GetComponent<Selectable>() is { IsActiveAndEnabled: true } s && s.HitRect.Contains(p))
                {
                    widget = s;
                    return true;
                }
                if (obj.GetComponent<UiGraphic>() is { IsActiveAndEnabled: true, RaycastTarget: true } g && g.Rect is { } r && r.ScreenRect.Contains(p))
                {
                    widget = obj.GetComponentInParent<Selectable>();
                    if (widget is { IsActiveAndEnabled: false }) widget = null;
                    return true;
                }
            }
        }
        return false;
    }
}
