using Workshop.Platform;

namespace Workshop.Input;

/// <summary>
/// Base of behaviours that want one call per touch and phase. It listens to the general touch
/// event from its first frame until it is destroyed; subclasses that override those hooks call
/// the base first.
/// </summary>
public abstract class TouchHandler : Component
{
    protected internal override void OnFirstFrame() => TouchManager.Instance.GeneralTouchEvent += OnTouchEvent;

    public virtual void OnTouchEvent(GenericTouch[] touches)
    {
        foreach (var touch in touches)
        {
            switch (touch.phase)
            {
                case TouchPhase.Began: OnBeganTouch(touch, touch.fingerId); break;
                case TouchPhase.Moved: OnMovedTouch(touch, touch.fingerId); break;
                case TouchPhase.Stationary: OnStationaryTouch(touch, touch.fingerId); break;
                case TouchPhase.Ended: OnEndedTouch(touch, touch.fingerId); break;
                case TouchPhase.Canceled: OnCanceledTouch(touch, touch.fingerId); break;
            }
        }
    }

    public virtual void OnBeganTouch(GenericTouch touch, int fingerId) { }
    public virtual void OnMovedTouch(GenericTouch touch, int fingerId) { }
    public virtual void OnEndedTouch(GenericTouch touch, int fingerId) { }
    public virtual void OnCanceledTouch(GenericTouch touch, int fingerId) { }
    public virtual void OnStationaryTouch(GenericTouch touch, int fingerId) { }

    protected internal override void OnDestroyed() => TouchManager.Instance.GeneralTouchEvent -= OnTouchEvent;
}
