/*
 * Plays the credits through the running game. OpenCreditsFromSettings goes from the menu to the
 * settings window to the credits scene, and each test starts from there, reading the live roll
 * through Roll. The first test measures the scrolling against the roll's own speed, top and
 * height, so new values there need no change here. The last one takes the keys from the live scene
 * and looks them up in the files on disk.
 */
using System.Xml.Linq;
using Workshop.Core;
using Workshop.Menu;
using Workshop.SettingsUi;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Menu;

/// <summary>
/// The credits scene of the shipped game: reached from the settings window's credits button,
/// every line a text of every language file, rolling up and round again, left by the back key
/// and the home button.
/// </summary>
public sealed class CreditsTests : MenuStage
{
    private CreditsRoll Roll => World.FindObjectsOfType<CreditsRoll>().Single();

    private void OpenCreditsFromSettings()
    {
        Open();
        var window = World.FindObjectsOfType<SettingsWindow>(includeInactive: true).Single();
        window.Show();
        Game.Step();
        World.Find("CreditsButton")!.GetComponent<Button>()!.Click();
        Assert.False(window.Object.ActiveSelf);
        Game.RunUntil(() => World.ActiveScene.Name == Settings.CREDITS_SCENE_NAME, 3);
        // One more frame after the scene change lets the new scene's objects start before a test
        // reads them.
        Game.Step();
    }

    [Fact]
    public void The_credits_button_leads_to_rolling_credits_that_the_back_key_leaves()
    {
        OpenCreditsFromSettings();
        Assert.Contains(Roll.Texts, t => t.Mesh.Text.Contains("Quillhaven", StringComparison.Ordinal));
        Assert.Contains(Roll.Texts, t => t.Mesh.Text.Contains("Apache License 2.0", StringComparison.Ordinal));
        Assert.DoesNotContain(Game.Log.Lines, l => l.Text.Contains("there is no text", StringComparison.Ordinal));
        var y = Roll.Roll!.Transform.LocalPosition.Y;
        Game.StepSeconds(2);
        Assert.Equal(y + 2 * Roll.speed, Roll.Roll.Transform.LocalPosition.Y, 2);
        // Past the top the roll comes round from below.
        Game.StepSeconds((Roll.top + Roll.Height - Roll.Roll.Transform.LocalPosition.Y) / Roll.speed + 0.2);
        // The wait covered the distance left to top + Height at the roll's speed, plus 0.2 s, so
        // the roll has just wrapped round and is below its origin.
        Assert.True(Roll.Roll.Transform.LocalPosition.Y < 0);
        // The key is held for one frame so that the scene sees it pressed.
        Game.Feed(i => i.SetKey(Key.Escape, true));
        Game.Step();
        Game.Feed(i => i.SetKey(Key.Escape, false));
        Game.RunUntil(() => HasMenu, 5);
        Assert.Equal(Settings.MENU_SCENE_NAME, World.ActiveScene.Name);
    }

    [Fact]
    public void The_home_button_leaves_the_credits_for_the_menu()
    {
        OpenCreditsFromSettings();
        Tap(World.Find("HomeButton")!);
        Game.RunUntil(() => HasMenu, 5);
        Assert.Equal(Settings.MENU_SCENE_NAME, World.ActiveScene.Name);
    }

    [Fact]
    public void Every_credits_line_has_a_text_in_all_ten_languages()
    {
        OpenCreditsFromSettings();
        // Lines with an empty key have no localized text to look up.
        var keys = Roll.Texts.Select(t => t.Key).Where(k => k.Length > 0).ToList();
        var folder = Path.Combine(AssetRoot.Find(), "Localization", "Quillhaven");
        var files = Directory.GetDirectories(folder).Select(d => Path.Combine(d, "strings.xml")).ToList();
        // Pins the number of language folders, so adding an eleventh fails here until the count is
        // raised.
        Assert.Equal(10, files.Count);
        foreach (var file in files)
        {
            var texts = XDocument.Load(file).Root!.Elements("string").ToDictionary(e => (string)e.Attribute("name")!, e => e.Value);
            foreach (var key in keys)
                Assert.True(texts.TryGetValue(key, out var text) && text.Length > 0, $"{file} has no text for {key}");
        }
    }
}
