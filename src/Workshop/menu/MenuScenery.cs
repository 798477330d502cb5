using System.Numerics;
using Workshop.Core;
using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>
/// What stands around the pages: the narrator and the cat at the screen's edges, the backgrounds
/// with the page area that cuts the pages and the cogs that turn with them, and, once the bonus
/// invention is unlocked, the diploma window the medal opens.
/// </summary>
internal sealed class MenuScenery
{
    private readonly PageManager _menu;

    public MenuScenery(PageManager menu) => _menu = menu;

    private World World => _menu.World;

    public SceneObject? Brommel { get; private set; }
    public SceneObject? Mossik { get; private set; }
    /// <summary>The area over the pages where a touch takes hold of them.</summary>
    public SceneObject? PagesTouchArea { get; private set; }
    public SceneObject? DiplomaWindowObject { get; private set; }
    public DiplomaWindow? DiplomaWindowScript { get; private set; }

    private SceneObject? Instantiate(string template) => MenuTemplates.Instantiate(World, template);

    public void CreateCharacters(float buttonZ)
    {
        var v = PageManager.RightEdgeViewportX(World.Device.ScreenSize);
        var f = _menu.MainCamera?.ViewportToWorldPoint(new Vector3(v, v, v)).X ?? 0f;

        var brommelParent = Instantiate(Settings.ResourceTemplates.Brommel);
        if (brommelParent is not null)
        {
            brommelParent.Name = Settings.ResourceTemplates.Brommel;
            Brommel = brommelParent.FindChild("Brommel");
            var g = HalfWidth(Brommel);
            brommelParent.Transform.Position = new Vector3(f - 1.1f * g, 0, buttonZ);
        }

        var mossikParent = Instantiate(Settings.ResourceTemplates.Mossik);
        if (mossikParent is not null)
        {
            mossikParent.Name = Settings.ResourceTemplates.Mossik;
            Mossik = mossikParent.FindChild("Mossik");
            var m = HalfWidth(Mossik);
            var y = mossikParent.Transform.Position.Y;
            mossikParent.Transform.Position = new Vector3(-(f - 1.5f * m), y - 262, 6);
            if (Mossik?.FindChild("Tail") is { } tail) tail.Transform.LocalPosition += new Vector3(-66, 21, 0);
        }

        if (Brommel?.GetComponent<Brommel>() is { } narrator) narrator.mossik = Mossik?.GetComponent<Mossik>();
    }

    private static float HalfWidth(SceneObject? obj) => obj?.GetComponent<BoxCollider>()?.Bounds.Extents.X ?? 0f;

    /// <summary>The backgrounds, when their template is there, with the page area that cuts the pages.</summary>
    public bool CreateBackgrounds(MenuCogs cogs, out ClipArea? clipping)
    {
        clipping = null;
        var backgrounds = Instantiate(Settings.ResourceTemplates.Backgrounds);
        if (backgrounds is null) return false;
        backgrounds.Name = Settings.ResourceTemplates.Backgrounds;
        var pageClipping = backgrounds.FindChild("PageClipping")?.Transform;
        PagesTouchArea = backgrounds.FindChild("Overlay1");
        clipping = pageClipping?.Object.GetComponent<ClipArea>();
        if (clipping is null) Log.Warning("Quillhaven: \"Backgrounds\" has no clip area on \"PageClipping\"; the pages are drawn uncut.");
        cogs.Gather(World.Find("Cogs"));
        return true;
    }

    /// <summary>Only once the bonus invention is unlocked; the medal opens it.</summary>
    public void CreateDiplomaWindow(bool bonusUnlocked)
    {
        if (DiplomaWindowObject is { IsDestroyed: false } old) World.DestroyImmediate(old);
        DiplomaWindowObject = null;
        DiplomaWindowScript = null;
        if (!bonusUnlocked) return;
        DiplomaWindowObject = Instantiate(Settings.ResourceTemplates.DiplomaWindow);
        if (DiplomaWindowObject is null) return;
        DiplomaWindowObject.Name = Settings.ResourceTemplates.DiplomaWindow;
        DiplomaWindowScript = DiplomaWindowObject.AddComponent<DiplomaWindow>();
    }
}
