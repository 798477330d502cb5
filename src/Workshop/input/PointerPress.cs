using System.Numerics;
using Workshop.Platform;

namespace Workshop.Input;

/// <summary>
/// A press that began this frame: the left mouse button or a finger. What lies under it through
/// the main camera is cast once, when a listener first asks, and shared by every listener.
/// </summary>
public sealed class PointerPress
{
    private readonly Func<Vector2, RaycastHit> _cast;
    private RaycastHit? _hit;

    public PointerPress(Vector2 screenPoint, int touchIndex, Func<Vector2, RaycastHit> cast)
    {
        ScreenPoint = screenPoint;
        TouchIndex = touchIndex;
        _cast = cast;
    }

    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 ScreenPoint { get; }

    /// <summary>The finger's place in the frame's touch list; -1 for the mouse.</summary>
    public int TouchIndex { get; }

    public bool IsMouse => TouchIndex < 0;

    /// <summary>The nearest hit through the main camera, <see cref="RaycastHit.None"/> on a miss.</summary>
    public RaycastHit Hit => _hit ??= _cast(ScreenPoint);
}
