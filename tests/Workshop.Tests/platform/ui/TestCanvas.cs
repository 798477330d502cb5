using System.Numerics;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform.Ui;

/// <summary>A world on the harness with one canvas on a 1024 x 768 screen (one canvas unit = one pixel), and its first frame run.</summary>
public sealed class TestCanvas
{
    public readonly World World;
    public readonly UiCanvas Canvas;

    public TestCanvas(GameHarness game, float screenHeight = 768)
    {
        World = game.Start(game.Assets.Root, screen: new Vector2(1024, screenHeight));
        Canvas = World.CreateObject("Canvas").AddComponent<UiCanvas>();
        game.Step();
    }

    /// <summary>A child rectangle (pixels at scale 1): anchored at the parent's bottom left unless told otherwise.</summary>
    public UiRect Rect(string name, Vector2 position, Vector2 size, Transform? parent = null, Vector2? anchor = null)
    {
        var obj = World.CreateObject(name, parent ?? Canvas.Transform);
        var r = obj.AddComponent<UiRect>();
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
}
