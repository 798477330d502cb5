/*
 * Exercises the localization service against text files that the tests write themselves.
 * WriteTexts puts a strings.xml for one language under the harness's asset root, and NewWorld then
 * builds a world over that root with a chosen device language and stored preferences. The language
 * is chosen and loaded when Localization.Instance is first used, so files, preferences and event
 * handlers must be in place before that.
 */
using Workshop.Platform;
using Workshop.Localizing;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Localizing;

public class LocalizationServiceTests : GameTest
{
    private readonly string _root;

    public LocalizationServiceTests()
    {
        _root = Game.Assets.Root;
    }

    private List<(LogLevel, string)> Logged() => [.. Game.Log.Lines.Select(l => (l.Level, l.Text))];

    private void WriteTexts(string language, string entries)
    {
        var dir = Path.Combine(_root, "Localization", "Quillhaven", language);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "strings.xml"), $"<?xml version=\"1.0\" encoding=\"utf-8\"?><root><localizations>{entries}</localizations></root>");
    }

    private World NewWorld(string deviceLanguage, params (string Key, string Value)[] stored)
    {
        var world = new World(assetRoot: _root);
        world.Device.Language = deviceLanguage;
        foreach (var (k, v) in stored) world.Preferences.SetString(k, v);
        return world;
    }

    [Theory]
    [InlineData("Danish", true, "Danish")]
    [InlineData("Danish", false, "English")]
    [InlineData("Klingon", false, "English")]
    public void The_device_language_is_loaded_when_its_file_exists_else_English(string device, bool danishFile, string expected)
    {
        WriteTexts("English", "<e k=\"Yes\">Yes</e>");
        if (danishFile) WriteTexts("Danish", "<e k=\"Yes\">Ja</e>");
        var world = NewWorld(device);
        var heard = new List<SystemLanguage>();
        // Subscribing before Instance is touched catches the event of the first load; the final
        // assertion also fails if it is raised twice.
        LocalizationEventManager.onLanguageChangedEvent += heard.Add;

        Assert.Equal(expected, Localization.Instance.CurrentLanguage.ToString());
        Assert.Equal(expected, world.Preferences.GetString("BC2_LOCALIZATION"));
        Assert.Equal([Enum.Parse<SystemLanguage>(expected)], heard);
    }

    /// <summary>
    /// The device is set to Russian, so the stored codes sv and de win over it. For fr no French
    /// file is written, and the result is the device's Russian although an English file exists.
    /// </summary>
    [Theory]
    [InlineData("sv", "Swedish")]
    [InlineData("de", "German")]
    [InlineData("fr", "Russian")]
    public void An_upgrade_takes_the_text_language_from_the_stored_game_language(string stored, string expected)
    {
        foreach (var l in new[] { "English", "Swedish", "German", "Russian" }) WriteTexts(l, $"<e k=\"Name\">{l}</e>");
        NewWorld("Russian", ("ZK3_SETTING_Language", stored));
        Assert.Equal(expected, Localization.Instance.CurrentLanguage.ToString());
        Assert.Contains((LogLevel.Info, "This should only show up in upgrades."), Logged());
    }

    [Fact]
    public void A_missing_English_file_logs_both_messages_and_keeps_what_was_loaded()
    {
        WriteTexts("Swedish", "<e k=\"Yes\">Ja</e>");
        NewWorld("Swedish");
        var service = Localization.Instance;
        Assert.Equal("Ja", service.Localize(LocalizationKeys.Yes));

        // Neither a French nor an English file exists here, so the fallback to English fails too;
        // Swedish must stay current with its texts still readable.
        service.SetLanguage(SystemLanguage.French);

        Assert.Equal(SystemLanguage.Swedish, service.CurrentLanguage);
        Assert.Equal("Ja", service.Localize("Yes"));
        Assert.Contains((LogLevel.Info, "XML PATH: Localization/Quillhaven/English/strings"), Logged());
        Assert.Contains((LogLevel.Error, "Localization: Missing xml for default language : English"), Logged());
    }

    [Fact]
    public void Lookups_give_the_text_eight_question_marks_for_an_empty_one_and_null_for_an_unknown_key()
    {
        WriteTexts("English", "<e k=\"Yes\">Yes</e><e k=\"No\"></e><e k=\"Name\">Brommel</e>");
        NewWorld("English");
        var service = Localization.Instance;
        Assert.Equal(("Yes", "????????", (string?)null), (service.Localize("Yes"), service.Localize("No"), service.Localize("Rate")));
        // INVALID heads the list although the file has no such entry; the file's own keys follow
        // in file order, and one with an empty text still counts as present.
        Assert.Equal(["INVALID", "Yes", "No", "Name"], service.GetLocalizationKeys());
        Assert.True(service.HasLocalizationKey("No"));
    }
}
