using Workshop.Platform;

namespace Workshop.Core;

public static partial class Settings
{
    /// <summary>
    /// Every preference key of the game's own progress and settings. Two places that share a key
    /// use these constants so the spelling cannot drift.
    /// </summary>
    public static class StoredKeys
    {
        public const string ALLOW_FAKE_COMPONENTS = "ZK3_SETTING_AllowFakeComponents";
        public const string ALLOW_MUSIC = "ZK3_SETTING_AllowMusic";
        public const string LANGUAGE = "ZK3_SETTING_Language";
        /// <summary>The gentle wordless prompts in the inventions (lever, gaps, loose parts, home button); 1 on.</summary>
        public const string PROMPTS = "ZK3_SETTING_Prompts";
        /// <summary>Captions of what the narrator and the cat say; 1 shown.</summary>
        public const string CAPTIONS = "ZK3_SETTING_Captions";

        public const string FULL_HEARD_FIRST_INTRO = "ZK3_FULL_HeardFirstIntro";
        public const string FULL_COMPLETED_INVENTIONS = "ZK3_FULL_CompletedInventions";
        public const string FULL_HEARD_COMPLETED_INVENTIONS = "ZK3_FULL_HeardCompletedInventions";
        public const string FULL_COMPLETED_BONUS_INVENTION = "ZK3_FULL_CompletedBonus";
        public const string FULL_HEARD_COMPLETED_BONUS = "ZK3_FULL_HeardCompletedBonus";
        public const string FULL_GOT_DIPLOMA = "ZK3_FULL_GotDiploma";
        public const string FULL_BONUS_PROGRESS = "ZK3_FULL_BonusProgress";

        /// <summary>Prefix of the completion keys; the invention index follows in decimal.</summary>
        public const string INVENTION_COMPLETED_PREFIX = "ZK3_INV";

        /// <summary>Effects and music levels, 0.0 to 1.0.</summary>
        public const string SFX_LEVEL = "SFX_LEVEL_PPKEY";
        public const string MUSIC_LEVEL = "MUSIC_LEVEL_PPKEY";

        /// <summary>The text language's platform name, kept by the localization service.</summary>
        public const string LOCALIZATION = "BC2_LOCALIZATION";

        // The older invention-scene narrator's own keys; nothing else reads them and a progress
        // reset leaves them alone.
        public const string LEGACY_INTRO_STATUS = "IntroStatus";
        public const string LEGACY_INTRO_STATUS_2 = "IntroStatus2";
        public const string LEGACY_INTRO_PLAYED = "GameIntroPlayed";
        public const string LEGACY_INTRO_2_PLAYED = "GameIntro2Played";
        public const string LEGACY_ENDING_STATUS = "EndingStatus";
        public const string LEGACY_ENDING_STATUS_2 = "EndingStatus2";
        public const string LEGACY_PLAY_ENDING = "PlayEnding";
        public const string LEGACY_PLAY_ENDING_2 = "PlayEnding2";
        public const string LEGACY_BONUS_INVENTIONS_UNLOCKED = "BonusInventionsUnlocked";
        public const string LEGACY_FACEBOOK_LIKE_STATUS = "FacebookLikeStatus";
        public const string LEGACY_BROMMEL_EXPLAIN = "BrommelExplain";

        /// <summary>The progress keys a progress reset deletes after the menu has been rebuilt, in that order.</summary>
        public static readonly string[] ResetProgressKeys =
        [
            FULL_COMPLETED_BONUS_INVENTION, FULL_COMPLETED_INVENTIONS, FULL_GOT_DIPLOMA, FULL_HEARD_COMPLETED_BONUS,
            FULL_HEARD_COMPLETED_INVENTIONS, FULL_HEARD_FIRST_INTRO, FULL_BONUS_PROGRESS,
        ];

        /// <summary>"ZK3_INV0" … "ZK3_INV36"; in the game only <see cref="Progress"/> reads and writes them.</summary>
        public static string InventionCompleted(int inventionIndex) =>
            INVENTION_COMPLETED_PREFIX + inventionIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>Only the value 1 counts as completed: a hand-edited 4 or -1 is no completion.</summary>
        public static bool IsInventionCompleted(PreferenceStore store, int inventionIndex) =>
            store.GetInt(InventionCompleted(inventionIndex)) == 1;

        /// <summary>A level key read with its default of 1.0, clamped to 0.0 to 1.0.</summary>
        public static float ReadLevel(PreferenceStore store, string key)
        {
            var level = store.GetFloat(key, 1f);
            return float.IsNaN(level) ? 1f : Math.Clamp(level, 0f, 1f);
        }
    }
}
