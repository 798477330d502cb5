/*
 * Sets up a world on the headless backend with a canvas, and offers helpers to build rectangles
 * and widgets and to play pointer input. Input goes to the backend first and takes effect in the
 * world step that follows, so each pointer helper runs whole frames. The fixture owns the
 * temporary asset folder and removes it on Dispose.
 */
using System.Numerics;
using Workshop.Platform;
using Workshop.Platform.Headless;
using Workshop.Tests.Platform;

namespace Workshop.Tests.Platform.Ui;

/// <summary>A headless world with one canvas on a 1024 x 768 screen (one canvas unit = one pixel), and pointer helpers.</summary>
public sealed class UiFixture : IDisposable
{
    public readonly AssetFolder Assets = new();
    public readonly HeadlessBackend Backend = new();
    public readonly World World;
    public readonly UiCanvas Canvas;

    public UiFixture(float screenHeight = 768)
    {
        World = new World(Backend, Assets.Root);
        // The size is set before the canvas exists, so its first step already sees the right
        // screen.
        World.Device.ScreenSize = new Vector2(1024, screenHeight);
        Canvas = World.CreateObject("Canvas").AddComponent<UiCanvas>();
        World.Step(GameTime.FixedStep);
    }

    /// <summary>A child rectangle (pixels at scale 1): anchored at the parent's bottom left unless told otherwise.</summary>
    public UiRect Rect(string name, Vector2 position, Vector2 size, Transform? parent = null, Vector2? anchor = null)
    {
        var obj = World.CreateObject(name, parent ?? Canvas.Transform);
        var r = obj.AddComponent<UiRect>();
        // With both anchors on one point there is no span to add, so SizeDelta is the plain size
        // and the position runs from that point to the bottom left corner.
        r.AnchorMin = r.AnchorMax = anchor ?? Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    public T Widget<T>(string name, Vector2 position, Vector2 size, Transform? parent = null) where T : Selectable, new()
    {
        var r = Rect(name, position, size, parent);
        r.Object.AddComponent<UiImage>();
        return r.Object.AddComponent<T>();
    }

    public void Frame(Action<InputState>? input = null)
    {
        // Fed before the step, so that this frame and not the next one sees the input.
        if (input is not null) Backend.Feed(input);
        World.Step(GameTime.FixedStep);
    }

    public void Press(Vector2 p) => Frame(i => { i.SetMousePosition(p); i.SetMouseButton(MouseButton.Left, true); });
    public void Move(Vector2 p) => Frame(i => i.SetMousePosition(p));
    public void Release(Vector2 p) => Frame(i => { i.SetMousePosition(p); i.SetMouseButton(MouseButton.Left, false); });

    /// <summary>
    /// Press and release take a frame each; in a single frame the button would end up released
    /// without having been seen down.
    /// </summary>
    public void Tap(Vector2 p) { Press(p); Release(p); }

    public void Dispose() => Assets.Dispose();
}
