/*
 * Lists text keys as consecutive values counted from zero, so inserting, removing or moving a name
 * shifts the number of those after it.
 */
namespace Workshop.Localizing;

/// <summary>Keys of the XML text files, by their names.</summary>
public enum LocalizationKeys
{
    /// <summary>
    /// INVALID stands first and so has the value 0, which is what an unset LocalizationKeys
    /// variable holds; LocalizeUIText starts from the same word.
    /// </summary>
    INVALID, IconTitle, GameTitle, VoiceWithoutLanguagesHeader, CreditsBrommelVoice, CreditsMossikVoice, CreditsInventors,
    FakeObjectsSetting, GameIntroduction, MusicHeader, MusicVolume, SoundVolume, IntroductionHeader, SettingsHeader,
    ChooseLanguageHeader, VoiceLanguagesHeader, TextLanguagesHeader, FacebookText, PrivacyPolicy, Support, Rate, Copyright,
    /// <summary>
    /// CreditsRoll goes by the ending of a key: CreditsHeader becomes a heading, CreditsGraphics a
    /// plain line unless it is in headings.
    /// </summary>
    ResetAllProgress, CreditsHeader, CreditsContactHeader, CreditsThanksToHeader, CreditsConceptAndIdeaHeader,
    CreditsProducerHeader, CreditsExecutiveProducer, CreditsGraphics, CreditsGraphicsAndAnimationHeader, CreditsAnimator,
    CredtisArtDirectionAndGraphics, CreditsArtDirection, CreditsProgrammingHeader, CreditsQAHeader, CreditsMusicHeader,
    CreditsSounds, CreditsSoundHeader, CreditsMarketingHeader, CreditsOpeningThemeHeader, CreditsOriginalGraphics,
    CreditsVoices, CreditsVoiceActing, CreditsTeamLead, CreditsProjectManager, UpdateButtonText, AppsButtonSubText,
    AgeVerificationHeader, YearOfBirth, AgeVerificationNotStored, BackLabel, ResetAllProgressVerify, Name,
    MuteWarningHeader, MuteWarningText, Yes, No,
    PrivacyStatement, SupportFacts, OpenInBrowser,
}
