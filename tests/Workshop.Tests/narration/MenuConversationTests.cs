/*
 * Plays the narrator's spoken scenes on a stepped clock and checks which clips start, in what
 * order, how far apart and with whose mouth moving. The constructor writes silent clips of known
 * length, so the timings can be worked out by hand. A test then enters a scene, stores the flags
 * it needs, creates the characters and steps frames, while the base class adds each started line
 * to Heard. Flags have to be stored after Enter, which starts the world holding them, and before
 * the first step, where the narrator decides what to say.
 */
using Workshop.Core;
using Workshop.Platform;
using Keys = Workshop.Core.Settings.StoredKeys;

namespace Workshop.Tests.Narration;

public class MenuConversationTests : NarratorStage
{
    /// <summary>
    /// Serves both as the source of the clip files and as the expected result, so the order here is
    /// the order that must be heard. The lengths differ from line to line, so a gap measured
    /// against the wrong line shows up. They add up to 9.1 s; with a half-second pause before each
    /// of the nine lines the last one ends near 13.6 s, well inside the 20 s the tests step.
    /// </summary>
    private static readonly (string Id, string Speaker, double Seconds)[] FirstIntroduction =
    [
        ("001_01", "Mossik", 1.0), ("001_02", "Brommel", 1.5), ("001_03", "Mossik", 0.7), ("001_04", "Brommel", 1.2),
        ("001_05", "Brommel", 0.9), ("001_06", "Mossik", 1.1), ("001_07", "Brommel", 0.6), ("001_08", "Mossik", 0.8),
        ("001_09", "Brommel", 1.3),
    ];

    public MenuConversationTests()
    {
        Voices("sv", FirstIntroduction.Select(l => (l.Id, l.Seconds)).ToArray());
        Voices("sv", ("002_01", 1.0), ("002_02", 1.0), ("003_01", 1.0), ("003_02", 1.0), ("005_05", 2.0), ("006_01", 1.0), ("009_02", 1.0));
        Clip("mumbles/MossikIntro", 1.25);
        Clip("mumbles/BrommelWelcome", 0.75);
    }

    [Fact]
    public void A_first_visit_in_swedish_hears_all_nine_lines_half_a_second_apart_with_the_flag_stored_before_the_first()
    {
        Enter("Menu");
        CreateMenuCharacters();
        StartClock();
        Game.Step(); // the narrator's first frame: the decision at menu entry
        Assert.Equal(1, World.Preferences.GetInt(Keys.FULL_HEARD_FIRST_INTRO));
        // The flag is already 1 while nothing has sounded, because the opening pause still runs.
        // This pins the order: store first, speak later.
        Assert.Empty(Heard);

        Game.StepSeconds(20);
        Assert.Equal(FirstIntroduction.Select(l => ("sv/" + l.Id, l.Speaker)), Heard.Select(h => (h.Clip, h.Speaker)));
        // The first line after one pause; each next one after the line before and a pause.
        Assert.InRange(Heard[0].At, FRAME + PAUSE - 1e-6, FRAME + PAUSE + 2 * FRAME);
        for (var i = 1; i < Heard.Count; i++)
        {
            var gap = Heard[i].At - Heard[i - 1].At;
            var wanted = FirstIntroduction[i - 1].Seconds + PAUSE;
            Assert.True(gap >= wanted - 1e-6 && gap <= wanted + 2 * FRAME, $"line {i + 1}: {Seconds(gap)} s after the one before, wanted {Seconds(wanted)} s");
        }
    }

    private const double PAUSE = 0.5;

    [Fact]
    public void In_spanish_the_introduction_is_two_mumbles_and_a_tap_on_the_narrator_plays_it_again()
    {
        Enter("Menu", Settings.Language.es);
        var (narrator, _) = CreateMenuCharacters();
        StartClock();
        Game.StepSeconds(6);
        Assert.Equal([("mumbles/MossikIntro", "Mossik"), ("mumbles/BrommelWelcome", "Brommel")], Heard.Select(h => (h.Clip, h.Speaker)));
        Assert.False(narrator.isPerforming);

        // Calls the handler directly, without a touch. Heard is not cleared, so the replay's two
        // lines land at indexes 2 and 3.
        narrator.OnClicked();
        Game.StepSeconds(6);
        Assert.Equal(4, Heard.Count);
        Assert.Equal("mumbles/MossikIntro", Heard[2].Clip);
    }

    [Fact]
    public void The_mumbled_introduction_frees_the_narrator_a_pause_after_its_second_line()
    {
        Enter("Menu", Settings.Language.es);
        var (narrator, _) = CreateMenuCharacters();
        StartClock();
        Game.Step();
        // 0.5 + 1.25 + 0.5 + 0.75 + 0.5 = 3.5 s of speech and pauses.
        Game.StepSeconds(3.5 - 4 * FRAME);
        // Checks four frames on either side of the nominal 3.5 s. The margin absorbs the rounding
        // of the five waits, yet is far shorter than the last pause, so freeing the narrator right
        // after the second line would fail here.
        Assert.True(narrator.isPerforming);
        Game.StepSeconds(8 * FRAME);
        Assert.False(narrator.isPerforming);
    }

    // The five flags: HeardFirstIntro, CompletedBonus, HeardCompletedBonus, CompletedInventions, HeardCompletedInventions (0 = absent).
    [Theory]
    [InlineData(0, 0, 0, 0, 0, "sv/001_01")]
    [InlineData(2, 0, 0, 0, 0, "sv/001_01")] // only 1 counts as heard
    [InlineData(0, 1, 0, 1, 0, "sv/001_01")]
    [InlineData(1, 1, 0, 1, 0, "sv/006_01")] // the bonus speech wins over the all-inventions speech
    [InlineData(1, 1, 1, 1, 0, "sv/005_05")]
    [InlineData(1, 0, 0, 1, 0, "sv/005_05")]
    [InlineData(1, 0, 1, 1, 1, null)]
    [InlineData(1, 1, 1, 1, 1, null)]
    [InlineData(1, 0, 0, 0, 0, null)]
    [InlineData(1, 0, 0, 1, 1, null)]
    public void At_menu_entry_the_first_rule_that_holds_decides(int heardFirst, int completedBonus, int heardBonus, int completedAll, int heardAll, string? firstLine)
    {
        Enter("Menu");
        var flags = new (string Key, int Value)[]
        {
            (Keys.FULL_HEARD_FIRST_INTRO, heardFirst), (Keys.FULL_COMPLETED_BONUS_INVENTION, completedBonus),
            (Keys.FULL_HEARD_COMPLETED_BONUS, heardBonus), (Keys.FULL_COMPLETED_INVENTIONS, completedAll),
            (Keys.FULL_HEARD_COMPLETED_INVENTIONS, heardAll),
        };
        // A zero is left out instead of stored, so those rows test an absent key.
        foreach (var (key, value) in flags) if (value != 0) World.Preferences.SetInt(key, value);
        CreateMenuCharacters();
        StartClock();
        Game.StepSeconds(3);
        Assert.Equal(firstLine, Heard.Select(h => h.Clip).FirstOrDefault());
        // Each speech stores its own flag when it starts.
        var stored = firstLine switch
        {
            "sv/001_01" => Keys.FULL_HEARD_FIRST_INTRO,
            "sv/006_01" => Keys.FULL_HEARD_COMPLETED_BONUS,
            "sv/005_05" => Keys.FULL_HEARD_COMPLETED_INVENTIONS,
            _ => null,
        };
        if (stored is not null) Assert.Equal(1, World.Preferences.GetInt(stored));
        // The inventions speech that lost must keep its flag unset, or it would never get its
        // turn: the row 1, 1, 1, 1, 0 expects it once the bonus speech has been heard.
        if (firstLine == "sv/006_01") Assert.False(World.Preferences.HasKey(Keys.FULL_HEARD_COMPLETED_INVENTIONS));
    }

    [Fact]
    public void The_bonus_speech_in_the_menu_is_the_cat_then_the_narrator_half_a_second_apart()
    {
        Enter("Menu");
        World.Preferences.SetInt(Keys.FULL_HEARD_FIRST_INTRO, 1);
        World.Preferences.SetInt(Keys.FULL_COMPLETED_BONUS_INVENTION, 1);
        var (narrator, _) = CreateMenuCharacters();
        StartClock();
        Game.StepSeconds(5);
        Assert.Equal([("sv/006_01", "Mossik"), ("sv/009_02", "Brommel")], Heard.Select(h => (h.Clip, h.Speaker)));
        // The cat's clip lasts 1.0 s and one pause follows, which gives 1.5 s.
        Assert.InRange(Heard[1].At - Heard[0].At, 1.5 - 1e-6, 1.5 + 2 * FRAME);
        Assert.True(narrator.hasAlreadyheardEncouragement);
        Assert.False(narrator.isPerforming);
    }

    [Fact]
    public void A_second_speech_that_starts_while_one_runs_is_dropped_not_queued()
    {
        Enter("Menu", Settings.Language.es);
        var (narrator, _) = CreateMenuCharacters();
        StartClock();
        // The first line sounds from about 0.5 to 1.75 s, so both the tap and the pause arrive in
        // the middle of it.
        Game.StepSeconds(1);
        narrator.OnClicked(); // during the first line
        Pause(true); // the greeting a pause would start
        // Long enough for a queued speech to be heard after the introduction ends near 3.5 s, so
        // two lines in all prove that neither request was kept.
        Game.StepSeconds(10);
        Assert.Equal(["mumbles/MossikIntro", "mumbles/BrommelWelcome"], Heard.Select(h => h.Clip));
        Assert.Contains(Game.Log.Containing("is dropped"), l => l.Contains("first introduction"));
        Assert.Contains(Game.Log.Containing("is dropped"), l => l.Contains("greeting"));
    }

    [Theory]
    [InlineData("Menu", 0, new[] { "sv/002_01", "sv/002_02" })]
    [InlineData("Menu", 1, new[] { "sv/003_01", "sv/003_02" })]
    [InlineData("InventionSailor", 0, new string[0])]
    [InlineData("Finale", 1, new string[0])] // the finale has no cat and keeps the narrator free for the diploma
    public void A_pause_or_resume_outside_an_invention_greets_the_child(string scene, int completedBonus, string[] lines)
    {
        Enter(scene);
        World.Preferences.SetInt(Keys.FULL_HEARD_FIRST_INTRO, 1);
        // Both bonus flags are set together: completed selects the 003 greeting over 002, and
        // heard keeps the bonus speech from playing at menu entry and mixing with it.
        if (completedBonus == 1)
        {
            World.Preferences.SetInt(Keys.FULL_COMPLETED_BONUS_INVENTION, 1);
            World.Preferences.SetInt(Keys.FULL_HEARD_COMPLETED_BONUS, 1);
        }
        var narrator = scene == "Menu" ? CreateMenuCharacters().Narrator : CreateNarrator();
        Game.StepSeconds(8); // an invention's own introduction is over by then
        // Drops whatever the scene said on entry and restarts the clock, so the list and the times
        // below belong to the pause alone.
        Heard.Clear();
        StartClock();
        Pause(true);
        Game.StepSeconds(4);
        Assert.Equal(lines, Heard.Select(h => h.Clip));
        if (lines.Length == 2)
        {
            Assert.Equal(["Mossik", "Brommel"], Heard.Select(h => h.Speaker));
            // The pause is reported in the next frame and the greeting then waits half a second,
            // hence one frame plus 0.5 s at the earliest.
            Assert.InRange(Heard[0].At, FRAME + 0.5 - 1e-6, 0.5 + 4 * FRAME);
            Assert.InRange(Heard[1].At - Heard[0].At, 1.5 - 1e-6, 1.5 + 2 * FRAME);
        }
    }

    [Fact]
    public void A_missing_voice_clip_is_skipped_with_a_warning_and_the_introduction_goes_on()
    {
        // The constructor has written all nine clips by now; one is removed before Enter starts
        // the game on that folder.
        File.Delete(Path.Combine(Assets.Root, "sv", "001_03.wav"));
        Enter("Menu");
        var (narrator, _) = CreateMenuCharacters();
        Game.StepSeconds(20);
        Assert.Equal(8, Heard.Count);
        Assert.DoesNotContain(Heard, h => h.Clip == "sv/001_03");
        Assert.Single(Warnings("Sound attempted loading, but was not found: 001_03"));
        Assert.False(narrator.isPerforming);
    }
}
