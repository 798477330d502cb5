using Workshop.Core;
using Workshop.Input;
using Workshop.Platform;

namespace Workshop.Tests.Core;

/// <summary>Each world keeps the game's state to itself: two worlds running at once never see each other's.</summary>
public class GameWorldTests
{
    private sealed record Seen(Settings.Language Language, bool Star, bool Bonus, bool[] Completed, int Events, int Touches, bool FirstLevelIsLayer12);

    /// <summary>Runs in its own thread: sets up the world's state, waits for the other world to set up its own, then reads back.</summary>
    private static Seen Play(Barrier bothSet, Settings.Language language, bool star, int completedIndex)
    {
        _ = new World(assetRoot: Path.GetTempPath());
        var events = 0;
        var touches = 0;
        GameEventManager.Instance.InventionEvent += _ => events++;
        TouchManager.Instance.BeganTouchEvent += _ => touches++;
        Settings.languageUsed = language;
        SceneManager.willCompletingInventionYieldAStar = star;
        SceneManager.willCompletingInventionUnlocksBonus = !star;
        GameWorld.Current.Progress.RecordCompletion(completedIndex);
        var layer = LayerMaster.Instance.AddLayer("mine");
        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.Completed);

        bothSet.SignalAndWait();
        TouchManager.Instance.ThrowBeganTouchEvent([]);
        bothSet.SignalAndWait();
        return new Seen(Settings.languageUsed, SceneManager.willCompletingInventionYieldAStar, SceneManager.willCompletingInventionUnlocksBonus,
            [.. Enumerable.Range(0, 3).Select(GameWorld.Current.Progress.IsCompleted)], events, touches, layer == LayerMaster.INITIAL_LAYER_INDEX);
    }

    [Fact]
    public void Two_worlds_on_two_threads_keep_their_settings_visit_progress_and_hubs_apart()
    {
        using var bothSet = new Barrier(2);
        Seen? sv = null, de = null;
        Exception? failed = null;
        // A failure on a thread of its own would end the test run; it is kept and reported here.
        Thread Run(Action play) => new(() =>
        {
            try { play(); }
            catch (Exception e) { failed = e; bothSet.RemoveParticipant(); }
        })
        { IsBackground = true };
        var threads = new[] { Run(() => sv = Play(bothSet, Settings.Language.sv, true, 0)), Run(() => de = Play(bothSet, Settings.Language.de, false, 2)) };
        foreach (var t in threads) t.Start();
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));
        Assert.Null(failed);

        foreach (var (seen, language, star, completed) in new[] { (sv!, Settings.Language.sv, true, new[] { true, false, false }), (de!, Settings.Language.de, false, [false, false, true]) })
        {
            Assert.Equal((language, star, !star, 1, 1, true), (seen.Language, seen.Star, seen.Bonus, seen.Events, seen.Touches, seen.FirstLevelIsLayer12));
            Assert.Equal(completed, seen.Completed);
        }
    }

    [Fact]
    public void A_new_world_starts_with_the_defaults_whatever_the_world_before_it_changed()
    {
        var first = new World(assetRoot: Path.GetTempPath());
        Settings.languageUsed = Settings.Language.ru;
        Settings.allowMusic = false;
        SceneManager.currentSceneName = "InventionSailor";
        SceneManager.willCompletingInventionYieldAStar = false;
        GameWorld.Of(first).Progress.RecordCompletion(4);

        var second = new World(assetRoot: Path.GetTempPath());
        Assert.Equal((Settings.Language.en, BaseComponentsSettings.Language.en, true, "Menu", true, false),
            (Settings.languageUsed, BaseComponentsSettings.languageUsed, Settings.allowMusic, SceneManager.currentSceneName,
             SceneManager.willCompletingInventionYieldAStar, GameWorld.Of(second).Progress.IsCompleted(4)));
        Assert.Null(Settings.gameController);
    }
}
