/*
 * Checks how the language, the two switches and the volume levels travel between the preferences
 * and the static members of Settings, and pins the invention catalogue and the report of missing
 * icons. A test that needs stored values builds a world first, writes raw values straight into its
 * Preferences, and only then calls Settings. No world is handed to those calls, so they act on the
 * world built last, and the order world, stored values, call has to be kept. The assertions then
 * look at both sides: what Settings holds and what the store holds.
 */
using Workshop.Core;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Core;

public class SettingsTests : GameTest
{
    /// <summary>
    /// The device language is set before any Settings call, because that is when it is read.
    /// English is the default so that tests about other settings start from a plain device.
    /// </summary>
    private static World NewWorld(string deviceLanguage = "English")
    {
        var world = new World(assetRoot: Path.GetTempPath());
        world.Device.Language = deviceLanguage;
        return world;
    }

    /// <summary>
    /// A stored name must match a member exactly. "SV" on an English device gives en because case
    /// counts, and "Swedish" on a German device gives de because device names are not stored names.
    /// "3" also falls back to the device, although a bare Enum.TryParse would accept a number. Of
    /// the Chinese device names only "Chinese" maps to cn; the other two give en.
    /// </summary>
    [Theory]
    // Nothing stored: the device decides.
    [InlineData(null, "Swedish", Settings.Language.sv)]
    [InlineData(null, "German", Settings.Language.de)]
    [InlineData(null, "English", Settings.Language.en)]
    [InlineData(null, "French", Settings.Language.fr)]
    [InlineData(null, "Spanish", Settings.Language.es)]
    [InlineData(null, "Italian", Settings.Language.it)]
    [InlineData(null, "Korean", Settings.Language.kr)]
    [InlineData(null, "Russian", Settings.Language.ru)]
    [InlineData(null, "Portuguese", Settings.Language.br)]
    [InlineData(null, "Chinese", Settings.Language.cn)]
    [InlineData(null, "ChineseSimplified", Settings.Language.en)]
    [InlineData(null, "ChineseTraditional", Settings.Language.en)]
    [InlineData(null, "Japanese", Settings.Language.en)]
    [InlineData(null, "Danish", Settings.Language.en)]
    [InlineData(null, "Unknown", Settings.Language.en)]
    // A stored choice wins over the device.
    [InlineData("fr", "Swedish", Settings.Language.fr)]
    [InlineData("en", "German", Settings.Language.en)]
    [InlineData("cn", "English", Settings.Language.cn)]
    // "none" or a name that is no language: the device decides.
    [InlineData("none", "Swedish", Settings.Language.sv)]
    [InlineData("Swedish", "German", Settings.Language.de)]
    [InlineData("3", "Swedish", Settings.Language.sv)]
    [InlineData("SV", "English", Settings.Language.en)]
    public void The_language_at_start_is_the_stored_choice_else_the_device_language_and_nothing_is_stored(
        string? stored, string device, Settings.Language expected)
    {
        var world = NewWorld(device);
        // With null the key is not written at all, so those rows test an absent key and not some
        // stored value.
        if (stored is not null) world.Preferences.SetString(Settings.StoredKeys.LANGUAGE, stored);

        Settings.InitializeLanguageSetting();

        Assert.Equal(expected, Settings.languageUsed);
        // Reading must leave the store as it was: an absent key stays absent, so a later change of
        // device language still counts, and an unusable text is not overwritten with the language
        // chosen instead.
        if (stored is null) Assert.False(world.Preferences.HasKey(Settings.StoredKeys.LANGUAGE));
        else Assert.Equal(stored, world.Preferences.GetString(Settings.StoredKeys.LANGUAGE));
    }

    [Fact]
    public void A_stored_language_that_is_no_language_is_reported_with_its_key()
    {
        var world = NewWorld("Swedish");
        world.Preferences.SetString(Settings.StoredKeys.LANGUAGE, "Klingon");
        Settings.InitializeLanguageSetting();
        // The key is spelled out here and not taken from StoredKeys, so renaming it, which would
        // lose choices already stored, fails this test. Single also demands that the report comes
        // once.
        Assert.Single(Game.Log.Containing("\"ZK3_SETTING_Language\" holds \"Klingon\""));
    }

    /// <summary>
    /// The rows 2 and -1 show that the rule is equality with 1, not "anything but zero".
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_switch_is_on_only_for_a_stored_one_and_on_when_absent(int? stored, bool expected)
    {
        var world = NewWorld();
        if (stored is { } v)
        {
            world.Preferences.SetInt(Settings.StoredKeys.ALLOW_FAKE_COMPONENTS, v);
            world.Preferences.SetInt(Settings.StoredKeys.ALLOW_MUSIC, v);
        }
        // Both switches start at the opposite of the expected value, so the test passes only if
        // ReadStoredSettings assigns them. For a stored 0, for example, they start on and must end
        // off.
        Settings.allowFakeComponents = !expected;
        Settings.allowMusic = !expected;

        Settings.ReadStoredSettings();

        Assert.Equal((expected, expected), (Settings.allowFakeComponents, Settings.allowMusic));
    }

    [Fact]
    public void A_switch_stored_as_text_reads_as_its_default()
    {
        var world = NewWorld();
        // The text "0" would switch music off if it were converted to a number. It must count as
        // no usable value, which leaves the default, on.
        world.Preferences.SetString(Settings.StoredKeys.ALLOW_MUSIC, "0");
        Settings.InitializeAllowMusicSetting();
        Assert.True(Settings.allowMusic);
    }

    [Fact]
    public void The_setters_store_their_value_at_once()
    {
        var world = NewWorld();
        Settings.ToggleMusic(false);
        Settings.ToggleFakeComponentsSetting(false);
        Settings.ChangeLanguageSetting(Settings.Language.kr);
        // The fallback -1 tells a missing key from a stored 0, which a fallback of 0 would hide.
        Assert.Equal((0, 0, "kr"), (world.Preferences.GetInt(Settings.StoredKeys.ALLOW_MUSIC, -1),
            world.Preferences.GetInt(Settings.StoredKeys.ALLOW_FAKE_COMPONENTS, -1), world.Preferences.GetString(Settings.StoredKeys.LANGUAGE)));
        Assert.Equal((false, false, Settings.Language.kr), (Settings.allowMusic, Settings.allowFakeComponents, Settings.languageUsed));

        // Switching back on must replace the 0 stored above with 1, the only number that reads as
        // on.
        Settings.ToggleMusic(true);
        Assert.Equal(1, world.Preferences.GetInt(Settings.StoredKeys.ALLOW_MUSIC, -1));
    }

    /// <summary>
    /// Settings and BaseComponentsSettings each have their own Language enum, and the rows pair
    /// members by name, so the two need not agree in their numbers. Among these rows only de and sv
    /// have recorded voice.
    /// </summary>
    [Theory]
    [InlineData(Settings.Language.it, BaseComponentsSettings.Language.it, false)]
    [InlineData(Settings.Language.de, BaseComponentsSettings.Language.de, true)]
    [InlineData(Settings.Language.sv, BaseComponentsSettings.Language.sv, true)]
    [InlineData(Settings.Language.kr, BaseComponentsSettings.Language.kr, false)]
    [InlineData(Settings.Language.br, BaseComponentsSettings.Language.br, false)]
    public void Changing_the_language_moves_the_mirror_by_name_and_decides_recorded_voice(
        Settings.Language language, BaseComponentsSettings.Language mirror, bool voiced)
    {
        // The result is not needed, but the world is: ChangeLanguageSetting also stores its value,
        // and this gives it a fresh store to write to.
        NewWorld();
        Settings.ChangeLanguageSetting(language);
        Assert.Equal(mirror, BaseComponentsSettings.languageUsed);
        Assert.Equal(voiced, Settings.LocalizedOverride());
    }

    [Fact]
    public void The_catalogue_ends_with_the_bonus_invention_and_names_each_scene_once()
    {
        // The indexes run from 0 to 36, so the length is 37 and must agree with NR_OF_INVENTIONS.
        // An added scene has to go before InventionFinale, and the constant and the numbers here
        // have to change with it.
        Assert.Equal(Settings.NR_OF_INVENTIONS, BuildSettings.FULL_INVENTION_ORDER.Length);
        Assert.Equal("InventionFinale", BuildSettings.FULL_INVENTION_ORDER[36]);
        Assert.Equal("InventionSailor", BuildSettings.FULL_INVENTION_ORDER[0]);
        // As many distinct names as entries means that no scene appears twice.
        Assert.Equal(37, BuildSettings.FULL_INVENTION_ORDER.Distinct().Count());
        Assert.All(BuildSettings.FULL_INVENTION_ORDER, n => Assert.StartsWith("Invention", n));
    }

    /// <summary>
    /// Stored progress is found again by these exact strings. A padded form such as ZK3_INV07 would
    /// miss what is already stored under ZK3_INV7.
    /// </summary>
    [Theory]
    [InlineData(0, "ZK3_INV0")]
    [InlineData(7, "ZK3_INV7")]
    [InlineData(36, "ZK3_INV36")]
    public void Completion_keys_carry_the_index_in_plain_decimal(int index, string key) =>
        Assert.Equal(key, Settings.StoredKeys.InventionCompleted(index));

    /// <summary>
    /// NaN needs a case of its own: it compares false with both bounds, so Math.Clamp would hand it
    /// through. It must read as 1, like an absent level, while 1.7 and -0.2 go to the nearer bound.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void Levels_read_clamped_with_full_volume_when_absent(float? stored, float expected)
    {
        var world = NewWorld();
        if (stored is { } v) world.Preferences.SetFloat(Settings.StoredKeys.MUSIC_LEVEL, v);
        Assert.Equal(expected, Settings.StoredKeys.ReadLevel(world.Preferences, Settings.StoredKeys.MUSIC_LEVEL));
    }

    [Fact]
    public void Missing_icons_are_each_reported_by_scene_name()
    {
        // Two scenes lose their icon, and a lower-case "inventionclock" is added that must not
        // stand in for InventionClock, so names are compared with case. The expected lines follow
        // catalogue order, where InventionFinale is last.
        var names = BuildSettings.FULL_INVENTION_ORDER.Where(n => n is not ("InventionClock" or "InventionFinale")).Append("inventionclock");
        SanityChecker.SanityCheckIcons(names);
        Assert.Equal(
            ["Quillhaven: Missing Icon for invention with sceneName: InventionClock", "Quillhaven: Missing Icon for invention with sceneName: InventionFinale"],
            Game.Log.Containing("Missing Icon"));
    }
}
