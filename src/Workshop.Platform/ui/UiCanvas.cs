using System.Numerics;
using System.Runtime.CompilerServices;

namespace Workshop.Platform;

/// <summary>
/// The root of an interface tree drawn over every camera. Its units scale with the screen's
/// height: <see cref="ReferenceHeight"/> units are the whole height, so a window laid out for
/// 768 pixels looks the same at any size. Canvases with a higher <see cref="SortOrder"/> are
/// drawn later and get the pointer first.
/// </summary>
public sealed class UiCanvas : Component, IFrameUpdate
{
    private static readonly ConditionalWeakTable<World, Registry> Registries = new();

    private sealed class Registry
    {
        public readonly List<UiCanvas> Canvases = [];
        public long RoutedFrame = -1;
    }

    public float ReferenceHeight { get; set; } = 768f;
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale => ReferenceHeight <= 0 ? 1 : World.Device.ScreenHeight / ReferenceHeight;

    /// <summary>The canvas covers the screen (pixels, origin bottom left).</summary>
    public Rect ScreenRect => new(0, 0, World.Device.ScreenWidth, World.Device.ScreenHeight);

    protected internal override void OnEnabled()
    {
        var list = Registries.GetOrCreateValue(World).Canvases;
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisabled() => Registries.GetOrCreateValue(World).Canvases.Remove(this);
    protected internal override void OnDestroyed() => Registries.GetOrCreateValue(World).Canvases.Remove(this);

    /// <summary>The enabled canvases of a world, in drawing order (lowest sort order first, stable).</summary>
    public static List<UiCanvas> InDrawOrder(World world)
    {
        var list = Registries.GetOrCreateValue(world).Canvases.Where(c => c.IsActiveAndEnabled).ToList();
        return list.OrderBy(c => c.SortOrder).ToList();
    }

    // The first canvas to get its frame call routes the pointer for all of them, once a frame.
    public void OnFrame(float deltaTime)
    {
        var registry = Registries.GetOrCreateValue(World);
        if (registry.RoutedFrame == World.Time.FrameCount) return;
        registry.RoutedFrame = World.Time.FrameCount;
        UiPointer.Route(World);
    }

    /// <summary>The canvas's objects that are active, parents before children, siblings in order (drawing order).</summary>
    public List<SceneObject> ObjectsInDrawOrder()
    {
        var list = new List<SceneObject>();
        Collect(Object, list);
        return list;
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        if (!obj.ActiveInHierarchy) return;
        into.Add(obj);
        foreach (var child in obj.Transform.Children) Collect(child.Object, into);
    }

    /// <summary>A canvas-unit length in screen pixels.</summary>
    public float ToPixels(float units) => units * Scale;

    internal static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => a + (b - a) * t;
}
