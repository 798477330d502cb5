using System.Numerics;
using Workshop.Platform;

namespace Workshop.Input;

/// <summary>
/// One touch of a frame, copied by value into every array the touch hub sends: a finger of the
/// platform, or the mouse (finger id -666). Positions are screen pixels with z always 0.
/// </summary>
public struct GenericTouch
{
    private int _fingerId;
    private Vector3 _position;
    private Vector3 _deltaPosition;
    private float _deltaTime;
    private int _tapCount;
    private TouchPhase _phase;

    /// <summary>Copies a platform touch. The platform reports no tap count; a finger counts as one tap.</summary>
    public GenericTouch(TouchPoint touch)
    {
        _fingerId = touch.FingerId;
        _position = new Vector3(touch.Position, 0);
        _deltaPosition = new Vector3(touch.DeltaPosition, 0);
        _deltaTime = touch.DeltaTime;
        _tapCount = 1;
        _phase = touch.Phase;
    }

    public int fingerId { readonly get => _fingerId; set => _fingerId = value; }
    public Vector3 position { readonly get => _position; set => _position = value; }
    public Vector3 deltaPosition { readonly get => _deltaPosition; set => _deltaPosition = value; }
    public float deltaTime { readonly get => _deltaTime; set => _deltaTime = value; }
    public int tapCount { readonly get => _tapCount; set => _tapCount = value; }
    public TouchPhase phase { readonly get => _phase; set => _phase = value; }

    public override readonly string ToString() => $"touch {_fingerId} {_phase} at ({_position.X:0.#}, {_position.Y:0.#})";
}
