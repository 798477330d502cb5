/*
 * Checks the buttons that lead to support, privacy, rating, web site and social pages, and the
 * addresses they open. The fixture replaces the device's URL opener with one that adds each
 * address to Opened, so nothing leaves the test and the order of openings can be compared. Some
 * tests call the window's methods directly, which skips the buttons and their gate; others show
 * the window and tap, going through the info pop-up and the gate. Addresses come from the shared
 * AppSettings instance, which a test fills through Configure before the step that reads them.
 */
using Workshop.Core;
using Workshop.Localizing;
using Workshop.SettingsUi;
using Workshop.Platform;

namespace Workshop.Tests.SettingsUi;

public class OutsidePagesTests : MenuSettingsFixture
{
    /// <summary>
    /// The results of ShownButtons follow the order of this array, so expected lists must name the
    /// buttons in the same order.
    /// </summary>
    private static readonly string[] Row = ["SupportPageButton", "PrivacyPolicyPageButton", "RateUsPageButton", "QuillhavenPageButton", "FacebookPageButton"];

    // The addresses a maker would configure; the shipped settings have none.
    private static void Configure()
    {
        var s = AppSettings.Instance;
        (s.supportUrl, s.privacyPolicyUrl, s.webSiteUrl, s.webSiteUrlSwedish, s.socialPageUrl, s.gamePageUrl) =
            ("https://quillhaven.example/support", "https://quillhaven.example/privacypolicy", "https://quillhaven.example/",
             "https://quillhaven.example/sv/", "https://quillhaven.example/social", "https://quillhaven.example/brommel");
    }

    /// <summary>
    /// Tests the whole parent chain, so the window has to be shown first; in a hidden window no
    /// button counts as shown. A button missing from the scene fails the test here.
    /// </summary>
    private List<string> ShownButtons() =>
        Row.Where(name => World.FindByPathSuffix("Pages/" + name)!.ActiveInHierarchy).ToList();

    /// <summary>
    /// Only Swedish has a web address of its own; German stands for the languages that get the
    /// general one.
    /// </summary>
    [Theory]
    [InlineData("English", "https://quillhaven.example/")]
    [InlineData("German", "https://quillhaven.example/")]
    [InlineData("Swedish", "https://quillhaven.example/sv/")]
    public void The_web_site_follows_the_text_language(string language, string expected)
    {
        Configure();
        Localization.Instance.SetLanguage(Enum.Parse<SystemLanguage>(language));
        Window.OpenQuillhavenPage();
        Assert.Equal([expected], Opened);
    }

    [Fact]
    public void The_support_address_carries_app_platform_language_and_scene_and_is_logged()
    {
        Configure();
        World.Device.Platform = PlatformKind.Linux;
        Localization.Instance.SetLanguage(SystemLanguage.ChineseSimplified);
        Window.OpenSupportPage();
        const string expected = "https://quillhaven.example/support?app=bw37_BrommelsWorkshop_Linux&lang=ChineseSimplified&scene=Menu";
        Assert.Equal([expected], Opened);
        Assert.Contains(expected, Game.Log.Containing("quillhaven.example/support"));
    }

    /// <summary>
    /// The app name is encoded piece by piece: the apostrophe becomes %27, the space %20 and the
    /// ampersand %26. Left as it is, the ampersand would end the app value and start a new query
    /// parameter.
    /// </summary>
    [Fact]
    public void The_support_query_values_are_url_encoded()
    {
        Configure();
        AppSettings.Instance.humanReadableAppID = "Brommel's Workshop&more";
        Window.OpenSupportPage();
        Assert.Equal("https://quillhaven.example/support?app=bw37_Brommel%27s%20Workshop%26more_" + World.Device.Platform + "&lang=English&scene=Menu", Opened.Single());
    }

    /// <summary>
    /// Android goes to the store even though a game page is configured, while both desktops use
    /// that page. The privacy and social pages are opened first to show that the platform does not
    /// alter them.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, "https://play.google.com/store/apps/details?id=com.quillhaven.brommelsworkshop")]
    [InlineData(PlatformKind.Linux, "https://quillhaven.example/brommel")]
    [InlineData(PlatformKind.Windows, "https://quillhaven.example/brommel")]
    public void Rating_goes_to_the_store_on_a_phone_and_to_the_game_s_own_page_on_a_desktop(PlatformKind platform, string expected)
    {
        Configure();
        World.Device.Platform = platform;
        Window.OpenPrivacyPolicyPage();
        Window.OpenFacebookPage();
        Window.OpenRateUsPage();
        Assert.Equal(["https://quillhaven.example/privacypolicy", "https://quillhaven.example/social", expected], Opened);
    }

    [Fact]
    public void Without_addresses_only_the_pages_inside_the_game_are_offered_centred_in_the_row()
    {
        // A desktop is chosen on purpose: on Android the rating button shows even without a game
        // page address.
        World.Device.Platform = PlatformKind.Linux;
        Window.Show();
        Game.Step(2);
        Assert.Equal(["SupportPageButton", "PrivacyPolicyPageButton"], ShownButtons());
        var support = Find<UiRect>("Pages/SupportPageButton").ScreenRect;
        var privacy = Find<UiRect>("Pages/PrivacyPolicyPageButton").ScreenRect;
        var panel = Find<UiRect>("SettingsWindow/Panel").ScreenRect;
        // The left edge of the first button and the right edge of the last give the middle of the
        // visible row, which must match the middle of the panel to one decimal. Hidden buttons
        // must therefore take up no room.
        Assert.Equal(panel.Center.X, (support.X + privacy.X + privacy.Width) / 2, 1);
        // Calling the methods behind the hidden buttons must do nothing either when there is no
        // address.
        Window.OpenRateUsPage();
        Window.OpenQuillhavenPage();
        Assert.Empty(Opened);
    }

    /// <summary>
    /// On Linux an empty game page hides only the rating button. On Android the same empty address
    /// leaves it visible, since rating goes to the store there.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Linux, "", new[] { "SupportPageButton", "PrivacyPolicyPageButton", "QuillhavenPageButton", "FacebookPageButton" })]
    [InlineData(PlatformKind.Linux, "https://quillhaven.example/brommel", new[] { "SupportPageButton", "PrivacyPolicyPageButton", "RateUsPageButton", "QuillhavenPageButton", "FacebookPageButton" })]
    [InlineData(PlatformKind.Android, "", new[] { "SupportPageButton", "PrivacyPolicyPageButton", "RateUsPageButton", "QuillhavenPageButton", "FacebookPageButton" })]
    public void A_button_for_an_outside_page_shows_only_with_its_address(PlatformKind platform, string gamePage, string[] expected)
    {
        Configure();
        AppSettings.Instance.gamePageUrl = gamePage;
        World.Device.Platform = platform;
        Window.Show();
        Game.Step(2);
        Assert.Equal(expected, ShownButtons());
    }

    [Fact]
    public void Support_shows_the_version_and_where_progress_and_the_log_are_kept_in_the_chosen_language()
    {
        World.Device.ProgressFile = "/home/parent/.local/share/brommels-workshop/preferences.json";
        World.Device.LogFile = "/home/parent/.local/state/brommels-workshop/workshop.log";
        Localization.Instance.SetLanguage(SystemLanguage.German);
        Window.Show();
        Game.Step(2);
        Tap("Pages/SupportPageButton");
        var popup = World.FindObjectOfType<InfoPopup>()!;
        Assert.Equal("Hilfe", popup.Title);
        Assert.Contains($"Version: {GameVersion.Text} ({World.Device.Platform})", popup.Body);
        Assert.Contains("Fortschritt", popup.Body);
        Assert.Contains(World.Device.ProgressFile, popup.Body);
        Assert.Contains(World.Device.LogFile, popup.Body);
        // No support address is configured in this test, so the pop-up has nothing to link to and
        // hides its button.
        Assert.False(popup.linkButton!.Object.ActiveSelf);
        Assert.Null(OpenGatePopup); // inside the game: no gate before it
        Game.PressKey(Key.Escape);
        // The pop-up does not have to vanish in the frame of the key press; 40 frames leave it
        // time to go before the check.
        Game.Step(40);
        Assert.Null(World.FindObjectOfType<InfoPopup>());
        Assert.True(Window.Object.ActiveSelf); // the back key closed the page, not the settings
    }

    [Fact]
    public void The_privacy_page_says_nothing_is_collected_and_its_outside_page_opens_only_past_the_gate()
    {
        Window.Show();
        Game.Step(2);
        Tap("Pages/PrivacyPolicyPageButton");
        var popup = World.FindObjectOfType<InfoPopup>()!;
        Assert.Contains("collects no information and sends nothing", popup.Body);
        Assert.False(popup.linkButton!.Object.ActiveSelf);
        popup.Close();
        Game.Step(40);
        Assert.Null(World.FindObjectOfType<InfoPopup>());

        // The addresses arrive while the window is already open. Opening the same page again is
        // enough for its link button to appear, so the pop-up reads them when it opens.
        Configure();
        Tap("Pages/PrivacyPolicyPageButton");
        Game.Step(40);
        Tap("InfoPopup/Window/LinkButton");
        // Tapping the link has only brought up the gate. The address is opened after the year has
        // been accepted, not before.
        Assert.Empty(Opened);
        Assert.NotNull(OpenGatePopup);
        Tap("YearField");
        Game.Type("1970");
        Game.PressKey(Key.Return);
        Assert.Equal(["https://quillhaven.example/privacypolicy"], Opened);
    }
}
