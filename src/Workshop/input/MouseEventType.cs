/*
 * Event and button codes for pointer events; ButtonType's 0 and 1 equal the polled button indices.
 */
namespace Workshop.Input;

public enum MouseEventType : byte
{
    IsClicked = 0,
    IsNotClicked = 1,
    IsHover = 2,
    IsNotHover = 3,
    IsDragged = 4,
    IsNotDragged = 5,
    IsNotValidTrigger = 6,
}

public enum ButtonType
{
    leftMouse = 0,
    rightMouse = 1,
    none = 2,
}
