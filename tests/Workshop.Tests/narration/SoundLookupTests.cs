/*
 * Checks how Sound turns voice ids, effect names, music names and scene names into clips, over a
 * tree of small generated WAV files written before the game starts. The tests ask Sound for a clip
 * and compare its resource path or the logged lines, so the list of files in the constructor
 * decides which lookups hit and which miss. The language is set through a static call, so a test
 * that depends on it sets it first. VoiceConstants reads the ids out of Sound by reflection, and
 * SoundContentTests uses the same list on the committed clips.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Workshop.Core;
using Workshop.Narration;
using Workshop.Platform;
using Workshop.Tests.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Narration;

/// <summary>The lookup rules of the sound catalogue, over a small resource tree of tiny clips.</summary>
public sealed partial class SoundLookupTests : GameTest
{
    private readonly World _world;

    public SoundLookupTests()
    {
        // One mono clip of 800 frames at 8000 Hz, 0.1 s, serves for every path, because the tests
        // compare paths and not sound.
        var clip = TestWav.Sine(8000, 1, 800);
        // The gaps matter as much as the entries: there is no recording of 005_01, no "Cogs 2" and
        // no "FinaleMusic", and the cases in MissingClips fail if one of them is added.
        foreach (var path in new[]
        {
            "en/002_02", "sv/002_02", "de/002_02", "de/e005_02", "en/004_17", "sv/004_17", "de/004_17",
            "mumbles/BrommelWelcome", "mumbles/BromellInventionComplete8", "mumbles/MossikFinaleStageExplain",
            "mumbles/BrommelInventionExplain1", "mumbles/BrommelInventionExplain2", "mumbles/BrommelInventionExplain3",
            "mumbles/BrommelInventionExplain4", "mumbles/BrommelInventionExplain5", "mumbles/BrommelInventionExplain6",
            "sfx/AwardPling", "music/MenuMusic",
        })
            Write(path + ".wav", clip);
        // Something at a clip's path that is not a clip.
        Game.Assets.Write("sfx/Readme.txt", "not a sound");
        _world = Game.Start(Game.Assets.Root);
    }

    private void Write(string relativePath, byte[] bytes) => Game.Assets.Write(relativePath, bytes);

    private static void UseLanguage(Settings.Language language) => Settings.ChangeLanguageSetting(language);

    /// <summary>
    /// The same id takes both routes: e005_02 gives the recording in German and a mumble in
    /// Russian. Different ids may share a mumble, as 002_02 and 001_09 do.
    /// </summary>
    [Theory]
    [InlineData(Settings.Language.en, "002_02", "en/002_02")]
    [InlineData(Settings.Language.sv, "002_02", "sv/002_02")]
    [InlineData(Settings.Language.de, "002_02", "de/002_02")]
    [InlineData(Settings.Language.it, "002_02", "mumbles/BrommelWelcome")]
    [InlineData(Settings.Language.fr, "002_02", "mumbles/BrommelWelcome")]
    [InlineData(Settings.Language.cn, "001_09", "mumbles/BrommelWelcome")]
    [InlineData(Settings.Language.de, "e005_02", "de/e005_02")]
    [InlineData(Settings.Language.ru, "e005_02", "mumbles/BromellInventionComplete8")]
    [InlineData(Settings.Language.kr, "004_53", "mumbles/MossikFinaleStageExplain")]
    public void A_voice_line_is_the_recording_in_languages_with_voice_and_the_speakers_mumble_in_the_others(
        Settings.Language language, string id, string expectedPath)
    {
        UseLanguage(language);
        Assert.Equal(expectedPath, Sound.GetLocalized(id)?.ResourcePath);
        // Falling back to a mumble is a normal result, so it must not log a warning.
        Assert.Empty(Game.Log.Containing("Quillhaven"));
    }

    [Fact]
    public void A_language_change_applies_to_the_next_lookup()
    {
        UseLanguage(Settings.Language.sv);
        var swedish = Sound.GetLocalized(Sound.GREETING_NORMAL_2);
        // The Swedish clip is held across the change, and its path is compared afterwards: only
        // the new lookup follows the new language.
        UseLanguage(Settings.Language.es);
        Assert.Equal("sv/002_02", swedish?.ResourcePath);
        Assert.Equal("mumbles/BrommelWelcome", Sound.GetLocalized(Sound.GREETING_NORMAL_2)?.ResourcePath);
    }

    /// <summary>
    /// The second value chooses the lookup. The warning repeats the name as it was asked for, not
    /// the path that was tried, so a missing en/005_01 is reported as 005_01. "Readme" has a file
    /// in the sfx folder, but one that is no clip, and counts as not found.
    /// </summary>
    public static TheoryData<Settings.Language, string, string, string> MissingClips => new()
    {
        // A language with voice whose recording is missing, and one without voice whose mumble is missing.
        { Settings.Language.en, "voice", "005_01", "Quillhaven: Sound attempted loading, but was not found: 005_01" },
        { Settings.Language.it, "voice", "005_01", "Quillhaven: Sound attempted loading, but was not found: 005_01" },
        { Settings.Language.en, "sfx", "Cogs 2", "Quillhaven: SoundFX attempted loading, but was not found: Cogs 2" },
        { Settings.Language.en, "sfx", "Readme", "Quillhaven: SoundFX attempted loading, but was not found: Readme" },
        { Settings.Language.en, "music", "FinaleMusic", "Quillhaven: Music attempted loading, but was not found: FinaleMusic" },
    };

    [Theory]
    [MemberData(nameof(MissingClips))]
    public void A_missing_clip_is_nothing_and_a_warning_that_ends_with_its_name(Settings.Language language, string kind, string name, string warning)
    {
        UseLanguage(language);
        var clip = kind switch
        {
            "voice" => Sound.GetLocalized(name),
            "sfx" => Sound.GetSFX(name),
            _ => Sound.GetMusic(name),
        };
        Assert.Null(clip);
        // Other log lines may be present; exactly one may start with the game's prefix, and the
        // tuple below compares its level together with its whole text.
        var line = Assert.Single(Game.Log.Lines, l => l.Text.StartsWith("Quillhaven: ", StringComparison.Ordinal));
        Assert.Equal((LogLevel.Warning, warning), line);
    }

    [Fact]
    public void Effects_and_music_are_found_in_their_folders_without_a_warning()
    {
        Assert.Equal("sfx/AwardPling", Sound.GetSFX(Sound.SFX_STAR_REWARD_PLING)?.ResourcePath);
        Assert.Equal("music/MenuMusic", Sound.GetMusic(Sound.MUSIC_MENU)?.ResourcePath);
        Assert.Empty(Game.Log.Containing("Quillhaven"));
    }

    /// <summary>
    /// The word "Invention" at the start of a scene name is not enough: InventionFinale has no
    /// entry in the mapping and fails just as Menu does.
    /// </summary>
    [Theory]
    [InlineData("InventionFinale")]
    [InlineData("Menu")]
    public void An_introduction_for_a_scene_without_one_is_nothing_and_an_error(string sceneName)
    {
        UseLanguage(Settings.Language.en);
        Assert.Null(Sound.GetInventionIntroductionLocalized(sceneName));
        var line = Assert.Single(Game.Log.Lines);
        Assert.Equal((LogLevel.Error, $"Quillhaven: Failed to retrieve sound for {sceneName}, there's no listed invention by that name."), line);
    }

    [Theory]
    [InlineData(Settings.Language.sv, "sv/004_17")]
    [InlineData(Settings.Language.de, "de/004_17")]
    [InlineData(Settings.Language.fr, null)] // no recording in French, and this lookup never falls back to a mumble
    public void An_introduction_is_the_recording_in_the_game_language_or_nothing_without_a_log(Settings.Language language, string? expectedPath)
    {
        UseLanguage(language);
        Assert.Equal(expectedPath, Sound.GetInventionIntroductionLocalized(BuildSettings.INVENTION_WAKE_HIM_UP)?.ResourcePath);
        // The whole log must be empty, so the miss in French stays silent here, whereas
        // GetLocalized warns when it finds nothing.
        Assert.Empty(Game.Log.Lines);
    }

    [Fact]
    public void Without_voice_the_narrator_introduces_an_invention_with_one_of_six_explaining_mumbles_drawn_at_random()
    {
        UseLanguage(Settings.Language.fr);
        var drawn = new HashSet<string>();
        // With six equally likely mumbles, 200 draws leave one out about once in 10^15 runs, so
        // the test does not fail by chance. A number outside 1 to 6 has no file in the tree and
        // would fail too.
        for (var i = 0; i < 200; i++) drawn.Add(Sound.GetInventionIntroduction(BuildSettings.INVENTION_CAKE3)!.ResourcePath);
        Assert.Equal(Enumerable.Range(1, 6).Select(n => "mumbles/BrommelInventionExplain" + n).Order(), drawn.Order());
        Assert.Empty(Game.Log.Lines);

        UseLanguage(Settings.Language.en);
        Assert.Equal("en/004_17", Sound.GetInventionIntroduction(BuildSettings.INVENTION_WAKE_HIM_UP)?.ResourcePath);
    }

    [Fact]
    public void Every_invention_but_the_bonus_has_its_own_introduction_line()
    {
        var normal = BuildSettings.FULL_INVENTION_ORDER.Where(n => n != BuildSettings.INVENTION_BONUS).ToArray();
        Assert.Equal(normal.Order(), Sound.inventionMapping.Keys.Order());
        // As many distinct lines as inventions means that no two inventions share one.
        Assert.Equal(normal.Length, Sound.inventionMapping.Values.Distinct().Count());
        Assert.DoesNotContain(BuildSettings.INVENTION_BONUS, Sound.inventionMapping.Keys);
    }

    /// <summary>
    /// Three digits, an underscore and two digits, with an optional leading e: 004_17 and e005_02
    /// match, while names such as "Cogs 2" do not.
    /// </summary>
    [GeneratedRegex(@"^e?\d{3}_\d{2}$")]
    private static partial Regex VoiceId();

    /// <summary>The voice ids as the code spells them: every constant of the catalogue that holds one.</summary>
    internal static string[] VoiceConstants() => typeof(Sound)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .Where(v => VoiceId().IsMatch(v))
        .ToArray();

    [Fact]
    public void Every_voice_line_constant_has_a_mumble_so_no_language_goes_silent()
    {
        var constants = VoiceConstants();
        // The count is pinned, so a new voice constant needs this number raised as well as an
        // entry in the mumbles.
        Assert.Equal(30, constants.Length);
        Assert.Equal(constants.Order(), Sound.mumbles.Keys.Order());
    }
}
