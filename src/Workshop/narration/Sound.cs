using System.Collections.Frozen;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Narration;

/// <summary>
/// Where an identifier becomes a clip: voice lines in the game language (or the speaker's mumble
/// in a language without recorded voice), effects, music and each invention's introduction.
/// Holds no clips itself: every call loads by resource path and the resource loader shares what
/// it loaded, so a language change applies to the next lookup.
/// </summary>
public static class Sound
{
    // Voice lines; the speaker in the comment is the character whose mouth moves.
    public const string GREETING_FIRST_VISIT_1 = "001_01"; // Mossik
    public const string GREETING_FIRST_VISIT_2 = "001_02"; // Brommel
    public const string GREETING_FIRST_VISIT_3 = "001_03"; // Mossik
    public const string GREETING_FIRST_VISIT_4 = "001_04"; // Brommel
    public const string GREETING_FIRST_VISIT_5 = "001_05"; // Brommel
    public const string GREETING_FIRST_VISIT_6 = "001_06"; // Mossik
    public const string GREETING_FIRST_VISIT_7 = "001_07"; // Brommel
    public const string GREETING_FIRST_VISIT_8 = "001_08"; // Mossik
    public const string GREETING_FIRST_VISIT_9 = "001_09"; // Brommel
    public const string GREETING_NORMAL_1 = "002_01"; // Mossik
    public const string GREETING_NORMAL_2 = "002_02"; // Brommel
    public const string GREETING_MASTER_INVENTOR_3 = "003_01"; // Mossik
    public const string GREETING_MASTER_INVENTOR_4 = "003_02"; // Brommel
    public const string BONUS_INTRO_1 = "004_50"; // Brommel, bonus stage 0
    public const string BONUS_INTRO_2 = "004_51"; // Brommel, bonus stage 1
    public const string BONUS_INTRO_3 = "004_53"; // Mossik, bonus stage 2 (final)
    public const string BONUS_DONE_1 = "004_54"; // Mossik
    public const string BONUS_DONE_2 = "004_55"; // Brommel
    public const string COMPLETE_STAR_1 = "005_01"; // Brommel, first completion
    public const string COMPLETE_STAR_2 = "005_02";
    public const string COMPLETE_STAR_3 = "005_03";
    public const string COMPLETE_1 = "e005_01"; // Brommel, completed again
    public const string COMPLETE_2 = "e005_02";
    public const string COMPLETE_3 = "e005_03";
    public const string COMPLETE_ALL_BUT_FINAL_INVENTION = "005_04"; // Brommel
    public const string COMPLETE_ALL_BUT_FINAL_MENU = "005_05"; // Brommel
    public const string COMPLETE_FINAL_MENU_1 = "006_01"; // Mossik
    public const string COMPLETE_FINAL_MENU_3 = "006_03"; // Mossik
    public const string DIPLOMA_1 = "009_01"; // Brommel
    public const string DIPLOMA_2 = "009_02"; // Brommel

    // Effects, loaded with GetSFX.
    public const string SFX_STAR_REWARD_PLING = "AwardPling";
    public const string SFX_LOCKED = "Locked";
    public const string SFX_UNLOCK = "Unlock";
    public const string SFX_COGS_1 = "Cogs 1";
    public const string SFX_COGS_2 = "Cogs 2";
    public const string SFX_COGS_3 = "Cogs 3";

    // Music, loaded with GetMusic.
    public const string MUSIC_MENU = "MenuMusic";
    public const string MUSIC_FINALE = "FinaleMusic";

    /// <summary>The mumbles that stand in for an introduction in a language without voice: 1 to this number.</summary>
    public const int NR_OF_INVENTION_EXPLAIN_MUMBLES = 6;
    public const string INVENTION_EXPLAIN_MUMBLE_PREFIX = "mumbles/BrommelInventionExplain";

    /// <summary>
    /// Invention scene name to the voice line that introduces it, from the invention catalogue (the
    /// ids are not in menu order); the bonus invention has none (its stages have their own lines).
    /// </summary>
    public static readonly FrozenDictionary<string, string> inventionMapping =
        Core.InventionCatalogue.Entries.Where(e => e.Intro is not null).ToFrozenDictionary(e => e.Scene, e => e.Intro!, StringComparer.Ordinal);

    /// <summary>Voice line id to the wordless mumble of the same speaker and mood; several lines share one.</summary>
    public static readonly FrozenDictionary<string, string> mumbles = new Dictionary<string, string>
    {
        [GREETING_FIRST_VISIT_1] = "MossikIntro",
        [GREETING_FIRST_VISIT_2] = "BrommelWelcome",
        [GREETING_FIRST_VISIT_3] = "MossikIntro",
        [GREETING_FIRST_VISIT_4] = "BrommelWelcome",
        [GREETING_FIRST_VISIT_5] = "BrommelWelcome",
        [GREETING_FIRST_VISIT_6] = "MossikIntro",
        [GREETING_FIRST_VISIT_7] = "BrommelWelcome",
        [GREETING_FIRST_VISIT_8] = "MossikIntro",
        [GREETING_FIRST_VISIT_9] = "BrommelWelcome",
        [GREETING_NORMAL_1] = "MossikIntro",
        [GREETING_NORMAL_2] = "BrommelWelcome",
        [GREETING_MASTER_INVENTOR_3] = "MossikHappyFinal",
        [GREETING_MASTER_INVENTOR_4] = "BrommelHappyFinale",
        [BONUS_INTRO_1] = "BrommelInventionExplain4",
        [BONUS_INTRO_2] = "BrommelInventionExplain5",
        [BONUS_INTRO_3] = "MossikFinaleStageExplain",
        [BONUS_DONE_1] = "MossikHappyFinal",
        [BONUS_DONE_2] = "BrommelHappyFinale",
        [COMPLETE_STAR_1] = "BromellInventionComplete1",
        [COMPLETE_STAR_2] = "BromellInventionComplete2",
        [COMPLETE_STAR_3] = "BromellInventionComplete3",
        [COMPLETE_1] = "BromellInventionComplete4",
        [COMPLETE_2] = "BromellInventionComplete8",
        [COMPLETE_3] = "BromellInventionComplete6",
        [COMPLETE_ALL_BUT_FINAL_INVENTION] = "BromellInventionComplete5",
        [COMPLETE_ALL_BUT_FINAL_MENU] = "BromellInventionComplete6",
        [COMPLETE_FINAL_MENU_1] = "MossikWelcomeReturn",
        [COMPLETE_FINAL_MENU_3] = "MossikWelcomeReturn",
        [DIPLOMA_1] = "BrommelDiploma",
        [DIPLOMA_2] = "BrommelDiploma",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private const string Prefix = "Quillhaven: ";

    /// <summary>True when the game language has recorded voice lines (or the game has one language only).</summary>
    private static bool UsesRecordedVoice => !Settings.MULTILINGUAL || Settings.LocalizedOverride();

    private static string LanguageFolder => Settings.languageUsed.ToString();

    /// <summary>The voice line in the game language, or its mumble where that language has no voice.</summary>
    public static AudioClip? GetLocalized(string id)
    {
        var clip = UsesRecordedVoice ? Load(LanguageFolder + "/" + id) : GetMumble(id);
        if (clip is null) Log.Warning(Prefix + "Sound attempted loading, but was not found: " + id);
        return clip;
    }

    /// <summary>The mumble that stands in for a voice line; nothing, silently, for an id without one.</summary>
    public static AudioClip? GetMumble(string id) =>
        mumbles.TryGetValue(id, out var name) ? Load("mumbles/" + name) : null;

    /// <summary>The recorded introduction of an invention in the game language; never a mumble.</summary>
    public static AudioClip? GetInventionIntroductionLocalized(string inventionSceneName)
    {
        if (!inventionMapping.TryGetValue(inventionSceneName, out var id))
        {
            Log.Error(Prefix + "Failed to retrieve sound for " + inventionSceneName + ", there's no listed invention by that name.");
            return null;
        }
        return Load(LanguageFolder + "/" + id);
    }

    /// <summary>
    /// The clip the narrator introduces an invention with: the recorded line where the language
    /// has voice, otherwise one of Brommel's explaining mumbles drawn at random.
    /// </summary>
    public static AudioClip? GetInventionIntroduction(string inventionSceneName)
    {
        if (UsesRecordedVoice) return GetInventionIntroductionLocalized(inventionSceneName);
        var n = World.Current.Random.Range(1, NR_OF_INVENTION_EXPLAIN_MUMBLES + 1);
        return Load(INVENTION_EXPLAIN_MUMBLE_PREFIX + n);
    }

    /// <summary>
    /// The older narrator's voices by folder ("Brommel/Intro"), in file-name order: under the
    /// language folder where the language has voice, else the mumbles of the same path.
    /// </summary>
    public static List<AudioClip> GetLegacyVoices(string folder)
    {
        var path = LegacyVoicePath(folder);
        var clips = World.Current.Resources.List<AudioClip>(path).Select(Load).OfType<AudioClip>().ToList();
        if (clips.Count == 0) Log.Warning(Prefix + "Sound attempted loading, but no clips were found under: " + path);
        return clips;
    }

    /// <summary>One of the older narrator's voices by its path ("Brommel/Diploma/012_01"), with the same rule.</summary>
    public static AudioClip? GetLegacyVoice(string clipPath)
    {
        var path = LegacyVoicePath(clipPath);
        var clip = Load(path);
        if (clip is null) Log.Warning(Prefix + "Sound attempted loading, but was not found: " + path);
        return clip;
    }

    private static string LegacyVoicePath(string path) => (UsesRecordedVoice ? LanguageFolder : "mumbles") + "/" + path;

    public static AudioClip? GetSFX(string name)
    {
        var clip = Load("sfx/" + name);
        if (clip is null) Log.Warning(Prefix + "SoundFX attempted loading, but was not found: " + name);
        return clip;
    }

    public static AudioClip? GetMusic(string name)
    {
        var clip = Load("music/" + name);
        if (clip is null) Log.Warning(Prefix + "Music attempted loading, but was not found: " + name);
        return clip;
    }

    // Anything at the path that is not a clip counts as not found.
    private static AudioClip? Load(string path) => World.Current.Resources.Load<AudioClip>(path);
}
