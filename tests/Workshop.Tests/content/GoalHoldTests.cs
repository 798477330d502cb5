using System.Globalization;
using System.Text;
using Workshop.Core;
using Workshop.Invention;
using Workshop.Narration;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Content;

/// <summary>
/// A won run ends with its goal held and alive: from the "goal" beat to the reset at least four
/// seconds pass, something of the goal moves in every second of them, and the praise is called
/// for at the goal, while the finished machine is still on screen; the narrator who comes to
/// praise stands clear of the goal.
/// </summary>
public class GoalHoldTests : GameTest
{
    private const double Hold = 4;
    // His walk in to praise.
    private const double WalkIn = 1.1;

    // The bonus invention's stages run by their own rules.
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var scene in InventionScenes.Present().Where(s => s != BuildSettings.INVENTION_BONUS)) data.Add(scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_won_run_holds_its_goal_alive_for_four_seconds_before_the_reset(string scene)
    {
        var description = InventionSceneFormat.Read(new World(assetRoot: InventionScenes.AssetRoot), scene);
        Assert.True(description is { Goal.Count: > 0 }, $"{scene}: the description names no \"goal\" pieces");
        using var session = new InventionSession(scene);
        Assert.True(session.Lever.goalAt >= 0, $"{scene}: the beats name no \"goal\" moment");
        // The child hears him out first, so he comes to praise at the goal.
        var narrator = session.World.FindObjectsOfType<Brommel>().SingleOrDefault();
        var until = session.World.Time.Now + 40;
        while (narrator is { IsSpeaking: true } && session.World.Time.Now < until) session.Game.Step();
        Assert.Empty(session.PlaceAll());
        var goal = description!.Goal.Select(n => session.World.FindByPathSuffix(description.AllPieces().First(p => p.Name == n).Path)!).ToList();

        session.Tap(InventionSession.TapPoint(session.Lever.Object));
        var pulled = session.World.Time.Now - GameTime.FixedStep;
        double? praisedAt = null;
        var changes = new List<double>();
        var covered = new SortedSet<string>();
        var last = Pose(goal);
        while (session.Lever.isOn && session.World.Time.Now - pulled < 60)
        {
            session.Game.Step();
            var t = session.World.Time.Now - pulled;
            if (praisedAt is null && session.Events.Contains(InventionEventType.CompletedAndAnimationDone)) praisedAt = t;
            if (session.Lever.isOn && narrator is not null && praisedAt is { } praise && t > praise + WalkIn && Drawn(narrator.Transform.Parent!.Object) is { } him)
                foreach (var g in goal)
                    if (Drawn(g) is { } b && Overlap(him, b)) covered.Add($"{g.Name} at {t:0.#} s");
            var pose = Pose(goal);
            if (pose != last && session.Lever.isOn) changes.Add(t);
            last = pose;
        }
        var resetAt = session.World.Time.Now - pulled;
        var goalAt = session.Lever.goalAt;

        Assert.True(resetAt - goalAt >= Hold, $"{scene}: the goal at {goalAt:0.##} s is held only {resetAt - goalAt:0.##} s before the reset at {resetAt:0.##} s");
        Assert.True(praisedAt is { } p && p < resetAt && Math.Abs(p - goalAt) < 0.1, $"{scene}: the praise is called for at {praisedAt?.ToString("0.##", CultureInfo.InvariantCulture) ?? "no time"} s, not at the goal ({goalAt:0.##} s) before the reset ({resetAt:0.##} s)");
        Assert.True(covered.Count == 0, $"{scene}: the narrator stands in front of the goal while he praises: {string.Join(", ", covered.Take(5))}");
        for (var second = goalAt; second + 1 <= resetAt - 0.2; second += 1)
        {
            var from = second;
            Assert.True(changes.Any(c => c > from && c <= from + 1), $"{scene}: nothing of the goal ({string.Join(", ", description.Goal)}) moves between {from:0.##} s and {from + 1:0.##} s of the hold");
        }
    }

    private static Bounds? Drawn(SceneObject obj)
    {
        Bounds? all = null;
        foreach (var d in obj.GetComponentsInChildren<Drawable>())
        {
            if (!d.Enabled || !d.HasContent || d.Color.A < 0.05f) continue;
            var b = d.WorldBounds;
            all = all is { } a ? Bounds.FromMinMax(System.Numerics.Vector3.Min(a.Min, b.Min), System.Numerics.Vector3.Max(a.Max, b.Max)) : b;
        }
        return all;
    }

    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>Where and how every drawn piece of the goal stands, its picture and its tint.</summary>
    private static string Pose(IEnumerable<SceneObject> goal)
    {
        var text = new StringBuilder();
        foreach (var d in goal.SelectMany(g => g.GetComponentsInChildren<Drawable>()))
        {
            var m = d.QuadToWorld;
            text.Append(CultureInfo.InvariantCulture, $"{m.M11:0.###},{m.M12:0.###},{m.M21:0.###},{m.M22:0.###},{m.M41:0.###},{m.M42:0.###},{d.Color.A:0.##},{d.Enabled}");
            if (d is Sprite s) text.Append(CultureInfo.InvariantCulture, $",{s.ElementIndex}");
            text.Append(';');
        }
        return text.ToString();
    }
}
