using Workshop.Core;
using Workshop.Platform;
using Keys = Workshop.Core.Settings.StoredKeys;

namespace Workshop.Narration;

/// <summary>
/// What the narrator and the cat say, chosen by the stored progress. Each conversation is a timed
/// sequence of lines and waits behind the one-speech guard; the one-time speeches store their
/// flag when they start, so an interrupted one is not repeated at the next menu entry.
/// </summary>
public sealed partial class Brommel
{
    private const string BONUS_SCENE_NAME = BuildSettings.INVENTION_BONUS;
    private const string HINTS_BONUS_STAGE = HINTS_FOLDER + BONUS_SCENE_NAME + "_";

    private static readonly string[] STAR_CLIP_IDS = [Sound.COMPLETE_STAR_1, Sound.COMPLETE_STAR_2, Sound.COMPLETE_STAR_3];
    private static readonly string[] REPEAT_CLIP_IDS = [Sound.COMPLETE_1, Sound.COMPLETE_2, Sound.COMPLETE_3];

    // Every clip the narrator uses comes through these three lookups.
    private static AudioClip? Line(string id) => Sound.GetLocalized(id);
    private static AudioClip? IntroductionOf(string inventionSceneName) => Sound.GetInventionIntroduction(inventionSceneName);
    private static AudioClip? Effect(string name) => Sound.GetSFX(name);

    private PreferenceStore Store => World.Preferences;
    private bool Flag(string key) => Store.GetInt(key) == 1;

    /// <summary>The narrator says the line; the length to wait comes back (0 for a missing clip).</summary>
    private float Says(string id)
    {
        var length = PlayClip(Line(id));
        CaptionBand.Show(id, length, spokenByCat: false);
        return length;
    }

    /// <summary>The cat says the line; without a cat the line is skipped and takes no time.</summary>
    private float CatSays(string id)
    {
        if (mossik is null)
        {
            Log.Warning($"Quillhaven: the narrator has no cat to say \"{id}\"; the line is skipped.");
            return 0f;
        }
        var length = Voiced(mossik.PlayClip(Line(id)));
        CaptionBand.Show(id, length, spokenByCat: true);
        return length;
    }

    // ----- the menu -----

    /// <summary>At menu entry the first rule that holds decides what is said, if anything.</summary>
    private void DecideAtMenuEntry()
    {
        if (!Flag(Keys.FULL_HEARD_FIRST_INTRO)) StartSequence(FirstIntroduction());
        else if (Flag(Keys.FULL_COMPLETED_BONUS_INVENTION) && !Flag(Keys.FULL_HEARD_COMPLETED_BONUS)) StartSequence(BonusCompletedInMenu());
        else if (Flag(Keys.FULL_COMPLETED_INVENTIONS) && !Flag(Keys.FULL_HEARD_COMPLETED_INVENTIONS)) StartSequence(AllInventionsSpeech());
    }

    /// <summary>A tap on the narrator or the cat in the menu replays the first introduction.</summary>
    public void OnClicked() => StartSequence(FirstIntroduction());

    private IEnumerator<Wait> FirstIntroduction()
    {
        if (!BeginPerforming("the first introduction")) yield break;
        Store.SetInt(Keys.FULL_HEARD_FIRST_INTRO, 1);
        yield return Wait.Seconds(PAUSE);
        yield return Wait.Seconds(CatSays(Sound.GREETING_FIRST_VISIT_1));
        yield return Wait.Seconds(PAUSE);
        yield return Wait.Seconds(Says(Sound.GREETING_FIRST_VISIT_2));
        yield return Wait.Seconds(PAUSE);
        // Without recorded voice the mumbled version ends after its first two lines.
        if (Multilingual && !Settings.LocalizedOverride())
        {
            isPerforming = false;
            yield break;
        }
        (bool Cat, string Id)[] rest =
        [
            (true, Sound.GREETING_FIRST_VISIT_3), (false, Sound.GREETING_FIRST_VISIT_4), (false, Sound.GREETING_FIRST_VISIT_5),
            (true, Sound.GREETING_FIRST_VISIT_6), (false, Sound.GREETING_FIRST_VISIT_7), (true, Sound.GREETING_FIRST_VISIT_8),
            (false, Sound.GREETING_FIRST_VISIT_9),
        ];
        foreach (var (cat, id) in rest)
        {
            yield return Wait.Seconds(cat ? CatSays(id) : Says(id));
            yield return Wait.Seconds(PAUSE);
        }
        isPerforming = false;
    }

    /// <summary>The greeting after a pause: the cat's line, then the narrator's.</summary>
    private IEnumerator<Wait> Greeting(string catLine, string narratorLine)
    {
        if (!BeginPerforming("the greeting")) yield break;
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(CatSays(catLine));
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(Says(narratorLine));
        isPerforming = false;
    }

    private IEnumerator<Wait> AllInventionsSpeech()
    {
        if (!BeginPerforming("the all-inventions speech")) yield break;
        Store.SetInt(Keys.FULL_HEARD_COMPLETED_INVENTIONS, 1);
        yield return Wait.Seconds(1f);
        yield return Wait.Seconds(Says(Sound.COMPLETE_ALL_BUT_FINAL_MENU));
        isPerforming = false;
    }

    private IEnumerator<Wait> BonusCompletedInMenu()
    {
        if (hasAlreadyheardEncouragement || !BeginPerforming("the bonus-completed speech")) yield break;
        hasAlreadyheardEncouragement = true;
        Store.SetInt(Keys.FULL_HEARD_COMPLETED_BONUS, 1);
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(CatSays(Sound.COMPLETE_FINAL_MENU_1));
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(Says(Sound.DIPLOMA_2));
        yield return Wait.Seconds(0.5f);
        if (!Multilingual)
        {
            yield return Wait.Seconds(CatSays(Sound.COMPLETE_FINAL_MENU_3));
            yield return Wait.Seconds(0.5f);
        }
        isPerforming = false;
    }

    // ----- a completed invention -----

    private bool _congratulationWaits;

    /// <summary>
    /// A win is never left unpraised: while he is still speaking (the child pulled the lever during
    /// the introduction) the congratulation waits until the speech ends or is cut and its line is
    /// over. Only this speech waits; every other one is dropped by the guard.
    /// </summary>
    private void OnInventionEvent(InventionEventType type)
    {
        if (type != InventionEventType.CompletedAndAnimationDone || _congratulationWaits) return;
        if (IsSpeaking) StartSequence(CongratulateWhenFree());
        else ReactToCompletion();
    }

    private IEnumerator<Wait> CongratulateWhenFree()
    {
        _congratulationWaits = true;
        Log.Info("Brommel is still speaking; the congratulation follows when he is done.");
        yield return Wait.Until(() => !IsSpeaking);
        _congratulationWaits = false;
        ReactToCompletion();
    }

    private void ReactToCompletion()
    {
        // A bubble still up (the lever was pulled before it showed) goes; he stays to praise.
        StartSequence(HideHintIcon(thenLeave: false));
        if (SceneManager.willCompletingInventionUnlocksBonus) StartSequence(LastInventionSpeech());
        else StartSequence(Congratulation(SceneManager.willCompletingInventionYieldAStar));
    }

    private IEnumerator<Wait> Congratulation(bool giveStar)
    {
        if (hasAlreadyAwardedStar || hasAlreadyheardEncouragement || !BeginPerforming("the congratulation")) yield break;
        hasAlreadyheardEncouragement = true;
        _mouthAnim?.Play(MOUTH_NEUTRAL);
        ReadyToWalkInToPraise();
        PlayObjectAnimation(BROMMEL_IN);
        yield return Wait.Seconds(1f);
        var length = giveStar
            ? PlayRandomAudioClipFrom(_completeInventionAndGetStarClips, STAR_CLIP_IDS)
            : PlayRandomAudioClipFrom(_completeInventionClips, REPEAT_CLIP_IDS);
        _mouthAnim?.Play(MOUTH_TALKING);
        yield return Wait.Seconds(length);
        _mouthAnim?.Stop();
        if (giveStar)
        {
            hasAlreadyAwardedStar = true;
            _mouthAnim?.Play(MOUTH_NEUTRAL);
            yield return Wait.Seconds(0.3f);
            StartSequence(ShowAwardRoutine());
            yield return Wait.Seconds(5.7f);
        }
        _mouthAnim?.Play(MOUTH_NEUTRAL);
        PlayObjectAnimation(BROMMEL_OUT);
        yield return Wait.Seconds(0.9f);
        isPerforming = false;
    }

    /// <summary>Inside the invention that unlocks the bonus: the star and the line start together.</summary>
    private IEnumerator<Wait> LastInventionSpeech()
    {
        if (hasAlreadyheardEncouragement || !BeginPerforming("the last-invention speech")) yield break;
        hasAlreadyheardEncouragement = true;
        _mouthAnim?.Play(MOUTH_NEUTRAL);
        ReadyToWalkInToPraise();
        PlayObjectAnimation(BROMMEL_IN);
        yield return Wait.Seconds(1f);
        yield return Wait.Seconds(0.5f);
        StartSequence(ShowAwardRoutine());
        yield return Wait.Seconds(Says(Sound.COMPLETE_ALL_BUT_FINAL_INVENTION));
        yield return Wait.Seconds(0.5f);
        PlayObjectAnimation(BROMMEL_OUT);
        isPerforming = false;
    }

    // ----- the bonus invention -----

    /// <summary>
    /// Introduces a stage of the bonus invention: the narrator the first two, the cat the final
    /// one. Returns the length of the stage's line at once; the introduction runs on by itself.
    /// </summary>
    public float BonusInventionIntroduction(int stage)
    {
        InitHintIcon(HINTS_BONUS_STAGE + stage);
        switch (stage)
        {
            case 0:
            case 1:
            {
                var id = stage == 0 ? Sound.BONUS_INTRO_1 : Sound.BONUS_INTRO_2;
                var clip = Line(id);
                StartSequence(NarratorStageIntroduction(clip, id));
                return clip?.Length ?? 0f;
            }
            case 2:
            {
                _isFinalStageInBonus = true;
                var clip = Line(Sound.BONUS_INTRO_3);
                StartSequence(CatStageIntroduction(clip));
                return clip?.Length ?? 0f;
            }
            default:
                Log.Warning($"Quillhaven: the bonus invention has no stage {stage}; the narrator says nothing.");
                return 0f;
        }
    }

    private IEnumerator<Wait> NarratorStageIntroduction(AudioClip? clip, string captionId)
    {
        if (!BeginPerforming("the stage introduction")) yield break;
        _mouthAnim?.Play(MOUTH_NEUTRAL);
        yield return Wait.For(WalkInAndExplain(1f, clip, captionId));
    }

    private IEnumerator<Wait> CatStageIntroduction(AudioClip? clip)
    {
        if (!BeginPerforming("the cat's stage introduction")) yield break;
        mossik?.EnterScene();
        yield return Wait.Seconds(2f);
        var length = Voiced(mossik?.PlayClip(clip) ?? 0f);
        CaptionBand.Show(Sound.BONUS_INTRO_3, length, spokenByCat: true);
        ShowHintIconMossik(length);
        yield return Wait.Seconds(length + 0.5f);
        if (!AllowVisualHints) mossik?.ExitScene();
        yield return Wait.Seconds(4f);
        isPerforming = false;
    }

    /// <summary>
    /// The speech after the bonus invention's final stage. Returns how long until it ends, with
    /// three seconds to spare, so the lever moves to the finale after it.
    /// </summary>
    public float BonusCompletedInBonus()
    {
        StartSequence(BonusCompletedSpeech());
        return (Line(Sound.BONUS_DONE_1)?.Length ?? 0f) + (Line(Sound.BONUS_DONE_2)?.Length ?? 0f) + 3f;
    }

    private IEnumerator<Wait> BonusCompletedSpeech()
    {
        if (!BeginPerforming("the bonus-completed speech")) yield break;
        mossik?.EnterScene();
        yield return Wait.Seconds(2f);
        yield return Wait.Seconds(0.5f);
        _mouthAnim?.Play(MOUTH_NEUTRAL);
        PlayObjectAnimation(BROMMEL_IN);
        yield return Wait.Seconds(CatSays(Sound.BONUS_DONE_1));
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(Says(Sound.BONUS_DONE_2));
        isPerforming = false;
    }

    // ----- the finale -----

    /// <summary>The diploma speech: he walks in, speaks over lowered music, and walks out again.</summary>
    public void FinaleDiploma() => StartSequence(DiplomaSpeech());

    private IEnumerator<Wait> DiplomaSpeech()
    {
        if (!BeginPerforming("the diploma speech")) yield break;
        BrommelIn();
        GameController.SetMusicVolume(Settings.MUSIC_VOLUME_FINALE_SPEECH);
        yield return Wait.Seconds(1.5f);
        yield return Wait.Seconds(Says(Sound.DIPLOMA_1));
        Store.SetInt(Keys.FULL_GOT_DIPLOMA, 1);
        isPerforming = false;
        yield return Wait.Seconds(0.8f);
        BrommelOut();
        GameController.SetMusicVolume(Settings.MUSIC_VOLUME_MENU);
    }
}
