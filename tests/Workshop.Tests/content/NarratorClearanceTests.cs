using System.Numerics;
using Workshop.Core;
using Workshop.Invention;
using Workshop.Narration;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Content;

/// <summary>
/// While the narrator explains an invention, neither he nor his thought bubble may hide what the
/// child has to find: a gap, a loose part, a decoy, the lever or the goal's character. Checked on
/// a 4:3 tablet, a 16:9 screen and a 21:9 one, over every frame from his arrival until the
/// bubble's shake has settled.
/// </summary>
public class NarratorClearanceTests : GameTest
{
    private const double WatchSeconds = 4;

    public static TheoryData<string, int, int> ScenesAndScreens()
    {
        var data = new TheoryData<string, int, int>();
        // The bonus invention is introduced stage by stage, by its own rules.
        foreach (var scene in InventionScenes.Present().Where(s => s != BuildSettings.INVENTION_BONUS))
            foreach (var (w, h) in new[] { (1024, 768), (1280, 720), (2560, 1080) })
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndScreens))]
    public void The_narrator_and_his_bubble_leave_the_gaps_parts_decoys_lever_and_goal_in_sight(string scene, int width, int height)
    {
        var description = InventionSceneFormat.Read(new World(assetRoot: InventionScenes.AssetRoot), scene);
        Assert.True(description is not null, $"{scene}: no invention description to name its goal");
        Assert.True(description!.Goal.Count > 0, $"{scene}: the description names no \"goal\" pieces");

        using var session = new InventionSession(scene, width, height);
        var narrator = session.World.FindObjectsOfType<Brommel>().SingleOrDefault();
        Assert.True(narrator is not null, $"{scene}: no narrator");
        var until = session.World.Time.Now + 20;
        while (!narrator!.HintIsVisible && session.World.Time.Now < until) session.Game.Step();
        Assert.True(narrator.HintIsVisible, $"{scene}: the narrator never showed his bubble");

        var watched = Watched(session, description);
        Assert.True(watched.Count > 0, $"{scene}: nothing to keep in sight");
        var covers = new Dictionary<string, Bounds>();
        var end = session.World.Time.Now + WatchSeconds;
        while (session.World.Time.Now < end)
        {
            Grow(covers, "the narrator", narrator.Transform.Parent!.Object);
            if (narrator.HintObject is { } bubble) Grow(covers, "his bubble", bubble);
            session.Game.Step();
        }
        Assert.Contains("his bubble", covers.Keys);

        var hidden = (from w in watched
                      from c in covers
                      where Overlap(w.Bounds, c.Value)
                      select $"{c.Key} {Span(c.Value)} covers {w.Name} {Span(w.Bounds)}").ToList();
        Assert.True(hidden.Count == 0, $"{scene} at {width}x{height}: {string.Join("; ", hidden)}");
    }

    private static List<(string Name, Bounds Bounds)> Watched(InventionSession session, InventionDescription description)
    {
        var list = new List<(string, Bounds)>();
        foreach (var part in session.Parts)
        {
            Add(list, "the loose part " + part.Object.Name, part.Object);
            if (part.deactivateOnDrop.FirstOrDefault() is { } gap) Add(list, "the gap " + gap.Name, gap);
        }
        foreach (var decoy in session.Decoys) Add(list, "the decoy " + decoy.Object.Name, decoy.Object);
        Add(list, "the lever", session.Lever.Object);
        // The goal may name pieces that only appear in the run (the chick); those shown at the start are kept in sight.
        var shown = 0;
        foreach (var name in description.Goal)
        {
            var piece = description.AllPieces().First(p => p.Name == name);
            if (session.World.FindByPathSuffix(piece.Path) is not { } obj || Drawn(obj) is not { } drawn) continue;
            list.Add(("the goal's " + name, drawn));
            shown++;
        }
        Assert.True(shown > 0, $"{description.File}: goal: none of {string.Join(", ", description.Goal)} is drawn while the narrator explains; name a piece the child sees");
        return list;
    }

    /// <summary>The drawn box of an object and its children that draw, hidden pieces left out.</summary>
    private static void Add(List<(string, Bounds)> list, string name, SceneObject obj)
    {
        if (Drawn(obj) is { } b) list.Add((name, b));
    }

    private static void Grow(Dictionary<string, Bounds> covers, string name, SceneObject obj)
    {
        if (Drawn(obj) is not { } b) return;
        covers[name] = covers.TryGetValue(name, out var old)
            ? Bounds.FromMinMax(Vector3.Min(old.Min, b.Min), Vector3.Max(old.Max, b.Max))
            : b;
    }

    private static Bounds? Drawn(SceneObject obj)
    {
        Bounds? all = null;
        foreach (var d in obj.GetComponentsInChildren<Drawable>())
        {
            if (!d.Enabled || !d.Object.ActiveInHierarchy || !d.HasContent || d.Color.A < 0.05f) continue;
            var b = d.WorldBounds;
            all = all is { } a ? Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)) : b;
        }
        return all;
    }

    private static string Span(Bounds b) => FormattableString.Invariant($"(x {b.Min.X:0.##} to {b.Max.X:0.##}, y {b.Min.Y:0.##} to {b.Max.Y:0.##})");

    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
