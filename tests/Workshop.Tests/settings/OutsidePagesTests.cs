using Workshop.Core;
using Workshop.ParentalControls;
using Workshop.Platform;

namespace Workshop.Tests.ParentalControls;

[Collection("Process-wide registries")]
public class OutsidePagesTests : MenuSettingsFixture
{
    [Theory]
    [InlineData("English", "https://quillhaven.example/")]
    [InlineData("German", "https://quillhaven.example/")]
    [InlineData("Swedish", "https://quillhaven.example/sv/")]
    public void The_web_site_follows_the_text_language(string language, string expected)
    {
        Texts.Localization.Instance.SetLanguage(Enum.Parse<SystemLanguage>(language));
        Window.OpenQuillhavenPage();
        Assert.Equal([expected], Opened);
    }

    [Fact]
    public void The_support_address_carries_app_platform_language_and_scene_and_is_logged()
    {
        World.Device.Platform = PlatformKind.Linux;
        Texts.Localization.Instance.SetLanguage(SystemLanguage.ChineseSimplified);
        Window.OpenSupportPage();
        const string expected = "https://quillhaven.example/support?app=bw37_BrommelsWorkshop_Linux&lang=ChineseSimplified&scene=Menu";
        Assert.Equal([expected], Opened);
        Assert.Contains(expected, LinesContaining("quillhaven.example/support"));
    }

    [Fact]
    public void The_support_query_values_are_url_encoded()
    {
        AppSettings.Instance.humanReadableAppID = "Brommel's Workshop&more";
        Window.OpenSupportPage();
        Assert.Equal("https://quillhaven.example/support?app=bw37_Brommel%27s%20Workshop%26more_" + World.Device.Platform + "&lang=English&scene=Menu", Opened.Single());
    }

    [Fact]
    public void Privacy_social_and_rating_pages_open_their_addresses()
    {
        Window.OpenPrivacyPolicyPage();
        Window.OpenFacebookPage();
        Window.OpenRateUsPage();
        Assert.Equal(["https://quillhaven.example/privacypolicy", "https://quillhaven.example/social",
                      "https://play.google.com/store/apps/details?id=com.quillhaven.brommelsworkshop"], Opened);
    }

    [Fact]
    public void Without_a_store_address_the_rating_button_opens_nothing()
    {
        AppSettings.Instance.packageName = "";
        Window.OpenRateUsPage();
        Assert.Empty(Opened);
    }

    [Fact]
    public void A_page_button_asks_the_gate_and_opens_only_once_it_is_passed()
    {
        Window.Show();
        Frames(2);
        Tap("Pages/PrivacyPolicyPageButton");
        Assert.Empty(Opened);
        Assert.NotNull(OpenGatePopup);
        Tap("YearField");
        Type("1970");
        Press(Key.Return);
        Assert.Equal(["https://quillhaven.example/privacypolicy"], Opened);

        Tap("Pages/SupportPageButton"); // the gate is open now
        Assert.Equal(2, Opened.Count);
    }
}
