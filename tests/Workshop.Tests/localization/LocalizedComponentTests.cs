/*
 * Tests the scene components that follow the text language: a bound text, a swapped resource and
 * the logo. The constructor writes English and Swedish texts and flag templates, starts a world
 * over them and sets the device to English. The text and resource tests add a component, step the
 * world once so that it does its start-up work, and then call SetLanguage; checks made without
 * another step show that the components react inside that call. The logo tests set the language
 * first and step afterwards.
 */
using Workshop.Platform;
using Workshop.Tests.Platform;
using Workshop.Localizing;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Localizing;

public class LocalizedComponentTests : GameTest
{
    private readonly World _world;

    public LocalizedComponentTests()
    {
        // Empty has a blank text in English and no entry in Swedish, which gives the two different
        // results for that key in the bound text test.
        WriteTexts(SystemLanguage.English, "<s k=\"Yes\">Yes</s><s k=\"Empty\"></s>");
        WriteTexts(SystemLanguage.Swedish, "<s k=\"Yes\">Ja</s>");
        Game.Assets.Write("Flags/FlagEnglish.template.json", """{ "name": "English flag", "position": [1, 2, 0] }""");
        Game.Assets.Write("Flags/FlagSwedish.template.json", """{ "name": "Swedish flag", "position": [1, 2, 0] }""");
        _world = Game.Start(Game.Assets.Root);
        _world.Device.Language = "English";
    }

    private void WriteTexts(SystemLanguage language, string entries) =>
        Game.Assets.Write($"Localization/Quillhaven/{language}/strings.xml", $"<localizations>{entries}</localizations>");

    private void Step(int n = 1) { for (var i = 0; i < n; i++) _world.Step(GameTime.FixedStep); }

    /// <summary>
    /// The key is assigned after the component is added, so callers must step the world before they
    /// read the text.
    /// </summary>
    private UiText TextFor(string key)
    {
        var obj = _world.CreateObject("Label " + key);
        var text = obj.AddComponent<UiText>();
        obj.AddComponent<LocalizeUIText>().localizationKey = key;
        return text;
    }

    [Theory]
    [InlineData("Yes", "Yes", "Ja")]
    [InlineData("Empty", "????????", "INVALID")]
    [InlineData("Nowhere", "INVALID", "INVALID")]
    public void A_bound_text_shows_its_key_and_follows_the_language(string key, string english, string swedish)
    {
        var text = TextFor(key);
        Step();
        Assert.Equal(english, text.Text);
        Workshop.Localizing.Localization.Instance.SetLanguage(SystemLanguage.Swedish);
        Assert.Equal(swedish, text.Text);
    }

    [Fact]
    public void A_missing_key_is_logged_as_an_error_and_a_destroyed_text_no_longer_listens()
    {
        var text = TextFor("Nowhere");
        Step();
        Assert.Single(Game.Log.Containing(LogLevel.Error, "INVALID localization key! (click log entry to see what object caused it)"));
        _world.DestroyImmediate(text.Object);
        Workshop.Localizing.Localization.Instance.SetLanguage(SystemLanguage.Swedish);
        // Nowhere is missing in Swedish as well, so a text still listening would have logged a
        // second error at the switch.
        Assert.Single(Game.Log.Containing(LogLevel.Error, "INVALID localization key!"));
    }

    [Fact]
    public void Without_a_text_widget_the_component_logs_and_removes_itself()
    {
        var obj = _world.CreateObject("No text");
        obj.AddComponent<LocalizeUIText>();
        Step();
        Assert.Null(obj.GetComponent<LocalizeUIText>());
        Assert.NotEmpty(Game.Log.Containing(LogLevel.Error, "text null!"));
    }

    [Fact]
    public void A_localized_resource_swaps_its_child_on_every_change()
    {
        var holder = _world.CreateObject("Holder");
        holder.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var resource = holder.AddComponent<LocalizedResource>();
        // Path, prefix and language name are joined: Flags/ + Flag + English loads
        // Flags/FlagEnglish.
        resource.resourcePath = "Flags/";
        resource.resourcePrefix = "Flag";
        Step();
        var english = resource.ResourceInstance!;
        Assert.Equal("English flag", english.Name);
        // The template's position is relative to the holder: 10 + 1 = 11 across, 0 + 2 = 2 up.
        Assert.Equal(new System.Numerics.Vector3(11, 2, 0), english.Transform.Position);

        Workshop.Localizing.Localization.Instance.SetLanguage(SystemLanguage.Swedish);
        Assert.True(english.IsDestroyed);
        Assert.Equal(["Swedish flag"], holder.Transform.Children.Select(c => c.Object.Name));

        // Choosing the same language again must not leave a second flag beside the first.
        Workshop.Localizing.Localization.Instance.SetLanguage(SystemLanguage.Swedish);
        Assert.Single(holder.Transform.Children);
    }

    [Theory]
    [InlineData(SystemLanguage.Swedish, "Logo_Swedish")]
    [InlineData(SystemLanguage.English, "Logo_English")]
    public void The_logo_shows_the_one_child_of_the_text_language(SystemLanguage language, string shown)
    {
        Workshop.Localizing.Localization.Instance.SetLanguage(language);
        var logo = _world.CreateObject("NewLogo");
        foreach (var name in new[] { "Logo_English", "Logo_Swedish", "Logo_German" }) _world.CreateObject(name, logo.Transform);
        logo.AddComponent<LocalizeBrommelLogo>();
        Step();
        Assert.Equal([shown], logo.Transform.Children.Where(c => c.Object.ActiveSelf).Select(c => c.Object.Name));
    }

    [Fact]
    public void A_logo_without_a_child_for_the_language_hides_them_all()
    {
        // Without a Danish file the service would fall back to English, and the Logo_English child
        // would show.
        WriteTexts(SystemLanguage.Danish, "<s k=\"Yes\">Ja</s>");
        Workshop.Localizing.Localization.Instance.SetLanguage(SystemLanguage.Danish);
        var logo = _world.CreateObject("NewLogo");
        _world.CreateObject("Logo_English", logo.Transform);
        logo.AddComponent<LocalizeBrommelLogo>();
        Step();
        Assert.False(logo.Transform.GetChild(0).Object.ActiveSelf);
    }
}
