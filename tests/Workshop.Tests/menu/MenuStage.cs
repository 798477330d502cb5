using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Menu;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Menu;

/// <summary>
/// The shipped menu scene on the harness: stored completions before the first frame, the real
/// controller, scene manager and page controller, and every effect the controller's effects
/// source starts, with its time.
/// </summary>
public abstract class MenuStage : GameTest
{
    protected readonly List<(double At, string Clip)> Played = [];
    private readonly HashSet<AudioVoice> _seen = [];

    protected MenuStage()
    {
        Game.AfterFrame += Listen;
    }

    /// <summary>The resource tree the menu is opened on: the shipped one, unless a test gives another.</summary>
    protected string Assets = AssetRoot.Find();

    protected World World => Game.World;

    /// <summary>Opens the menu with these inventions stored as completed.</summary>
    protected void Open(IEnumerable<int> completed, int seed = 5, Vector2? screen = null) =>
        OpenStored(completed.Select(k => (k, 1)), seed, screen);

    protected void Open(params int[] completed) => Open((IEnumerable<int>)completed);

    /// <summary>The menu over stored values as a hand-edited file may hold them (index, value).</summary>
    protected void OpenStored(IEnumerable<(int Index, int Value)> stored, int seed = 5, Vector2? screen = null)
    {
        Game.Start(Assets, seed, screen);
        foreach (var (k, value) in stored) World.Preferences.SetInt(Settings.StoredKeys.InventionCompleted(k), value);
        World.Scenes.LoadNow(Settings.MENU_SCENE_NAME);
        Game.Step();
    }

    protected static IEnumerable<int> Range(int from, int toInclusive) => Enumerable.Range(from, toInclusive - from + 1);

    protected PageManager Menu => World.Find(GameController.OBJECT_NAME)!.GetComponent<PageManager>()!;
    protected bool HasMenu => World.Find(GameController.OBJECT_NAME)?.GetComponent<PageManager>() is not null;
    protected Camera Camera => World.MainCamera!;

    private void Listen()
    {
        if (GameController.audioSource is not { } effects) return;
        foreach (var voice in effects.Voices)
            if (_seen.Add(voice) && voice.Clip.ResourcePath.StartsWith("sfx/", StringComparison.Ordinal))
                Played.Add((World.Time.Now, voice.Clip.ResourcePath));
    }

    protected bool PlayedSince(double since, string clip) => Played.Any(p => p.At >= since - 1e-9 && p.Clip == clip);

    // ----- the mouse -----

    /// <summary>The screen point of an object's collider centre (its position without one).</summary>
    protected Vector2 ScreenOf(SceneObject obj) =>
        Game.ScreenOf(obj.GetComponent<BoxCollider>() is { } box ? box.Bounds.Center : obj.Transform.Position);

    protected void Tap(SceneObject obj) => Game.Tap(ScreenOf(obj));

    /// <summary>A drag by dx screen pixels over some frames, released where it ends.</summary>
    protected void Drag(Vector2 from, float dx, int frames = 10) => Game.Drag(from, from + new Vector2(dx, 0), frames);

    /// <summary>A point of the swipe area between icons: the board's paper left of the first column.</summary>
    protected Vector2 BoardPoint => Game.ScreenOf(new Vector3(-360, -27, 0));

    protected SceneObject Icon(string sceneName) => Menu.CenterPage!.inventionSlots.First(s => s?.Name == sceneName)!;

    protected static bool Active(SceneObject? obj) => obj is { ActiveInHierarchy: true };

    protected int DotCount => Menu.Navigators.Count(d => d is not null);
}
