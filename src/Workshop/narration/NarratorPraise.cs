using System.Numerics;
using Workshop.Core;
using Workshop.Platform;
using Keys = Workshop.Core.Settings.StoredKeys;

namespace Workshop.Narration;

/// <summary>
/// What the narrator says when something is done: the congratulation after an invention (with
/// the award star on a first completion), the speech inside the invention that unlocks the bonus,
/// the speech after the bonus invention and the finale's diploma speech. A win is never left
/// unpraised: while he is still speaking the congratulation waits for him.
/// </summary>
internal sealed class NarratorPraise
{
    private const float STAR_FADE_PER_SECOND = 0.5f;

    public static readonly string[] STAR_CLIP_IDS = [Sound.COMPLETE_STAR_1, Sound.COMPLETE_STAR_2, Sound.COMPLETE_STAR_3];
    public static readonly string[] REPEAT_CLIP_IDS = [Sound.COMPLETE_1, Sound.COMPLETE_2, Sound.COMPLETE_3];

    private readonly Brommel _narrator;
    private readonly NarratorVoice _voice;
    private readonly NarratorPlacement _placement;
    private readonly AudioClip?[] _completeInventionAndGetStarClips = new AudioClip?[3];
    private readonly AudioClip?[] _completeInventionClips = new AudioClip?[3];
    private Template? _starRewardTemplate;
    private bool _congratulationWaits;

    public NarratorPraise(Brommel narrator, NarratorVoice voice, NarratorPlacement placement)
    {
        _narrator = narrator;
        _voice = voice;
        _placement = placement;
    }

    private World World => _narrator.World;

    /// <summary>The star and the congratulation lines of a normal invention.</summary>
    public void PrepareForInvention()
    {
        _starRewardTemplate = World.Resources.Load<Template>(Brommel.STAR_TEMPLATE);
        if (_starRewardTemplate is null) Log.Warning($"Quillhaven: there is no template \"{Brommel.STAR_TEMPLATE}\"; the award star is not shown.");
    }

    public void PrepareLines()
    {
        for (var i = 0; i < 3; i++)
        {
            _completeInventionAndGetStarClips[i] = NarratorVoice.Line(STAR_CLIP_IDS[i]);
            _completeInventionClips[i] = NarratorVoice.Line(REPEAT_CLIP_IDS[i]);
        }
    }

    /// <summary>
    /// While he is still speaking (the child pulled the lever during the introduction) the
    /// congratulation waits until the speech ends or is cut and its line is over. Only this speech
    /// waits; every other one is dropped by the guard.
    /// </summary>
    public void OnInventionEvent(InventionEventType type)
    {
        if (type != InventionEventType.CompletedAndAnimationDone || _congratulationWaits) return;
        if (_narrator.IsSpeaking) _narrator.StartSequence(CongratulateWhenFree());
        else ReactToCompletion();
    }

    private IEnumerator<Wait> CongratulateWhenFree()
    {
        _congratulationWaits = true;
        Log.Info("Brommel is still speaking; the congratulation follows when he is done.");
        yield return Wait.Until(() => !_narrator.IsSpeaking);
        _congratulationWaits = false;
        ReactToCompletion();
    }

    private void ReactToCompletion()
    {
        // A bubble still up (the lever was pulled before it showed) goes; he stays to praise.
        _narrator.HideHint(thenLeave: false);
        if (SceneManager.willCompletingInventionUnlocksBonus) _narrator.StartSequence(LastInventionSpeech());
        else _narrator.StartSequence(Congratulation(SceneManager.willCompletingInventionYieldAStar));
    }

    private IEnumerator<Wait> Congratulation(bool giveStar)
    {
        if (_narrator.hasAlreadyAwardedStar || _narrator.hasAlreadyheardEncouragement || !_narrator.BeginPerforming("the congratulation")) yield break;
        _narrator.hasAlreadyheardEncouragement = true;
        _voice.Mouth(Brommel.MOUTH_NEUTRAL);
        _placement.ReadyToWalkInToPraise();
        _placement.PlayObjectAnimation(Brommel.BROMMEL_IN);
        yield return Wait.Seconds(1f);
        var length = giveStar
            ? _voice.PlayRandomAudioClipFrom(_completeInventionAndGetStarClips, STAR_CLIP_IDS)
            : _voice.PlayRandomAudioClipFrom(_completeInventionClips, REPEAT_CLIP_IDS);
        _voice.Mouth(Brommel.MOUTH_TALKING);
        yield return Wait.Seconds(length);
        _voice.StopMouth();
        if (giveStar)
        {
            _narrator.hasAlreadyAwardedStar = true;
            _voice.Mouth(Brommel.MOUTH_NEUTRAL);
            yield return Wait.Seconds(0.3f);
            _narrator.StartSequence(ShowAwardRoutine());
            yield return Wait.Seconds(5.7f);
        }
        _voice.Mouth(Brommel.MOUTH_NEUTRAL);
        _placement.PlayObjectAnimation(Brommel.BROMMEL_OUT);
        yield return Wait.Seconds(0.9f);
        _narrator.isPerforming = false;
    }

    /// <summary>Inside the invention that unlocks the bonus: the star and the line start together.</summary>
    private IEnumerator<Wait> LastInventionSpeech()
    {
        if (_narrator.hasAlreadyheardEncouragement || !_narrator.BeginPerforming("the last-invention speech")) yield break;
        _narrator.hasAlreadyheardEncouragement = true;
        _voice.Mouth(Brommel.MOUTH_NEUTRAL);
        _placement.ReadyToWalkInToPraise();
        _placement.PlayObjectAnimation(Brommel.BROMMEL_IN);
        yield return Wait.Seconds(1f);
        yield return Wait.Seconds(0.5f);
        _narrator.StartSequence(ShowAwardRoutine());
        yield return Wait.Seconds(_voice.Says(Sound.COMPLETE_ALL_BUT_FINAL_INVENTION));
        yield return Wait.Seconds(0.5f);
        _placement.PlayObjectAnimation(Brommel.BROMMEL_OUT);
        _narrator.isPerforming = false;
    }

    /// <summary>The star shines, plings, fades out and stays transparent until the scene is left.</summary>
    public IEnumerator<Wait> ShowAwardRoutine()
    {
        var star = World.Instantiate(_starRewardTemplate);
        star?.GetComponent<ObjectAnimation>()?.Play();
        yield return Wait.Seconds(0.2f);
        yield return Wait.Seconds(2.3f);
        GameController.PlaySound(NarratorVoice.Effect(Sound.SFX_STAR_REWARD_PLING));
        yield return Wait.Seconds(1.5f);
        if (star is not null)
        {
            // The star's own picture fades; its light and sparkles are its animation's.
            var parts = star.GetComponents<IColorable>();
            var alpha = parts.Count > 0 ? parts[0].Color.A : 0f;
            while (alpha > 0f)
            {
                alpha = MathF.Max(0f, alpha - STAR_FADE_PER_SECOND * World.Time.DeltaTime);
                foreach (var part in parts) part.Color = part.Color.WithAlpha(alpha);
                yield return Wait.NextFrame;
            }
        }
        yield return Wait.Seconds(2f);
    }

    // ----- the bonus invention and the finale -----

    public IEnumerator<Wait> BonusCompletedSpeech()
    {
        if (!_narrator.BeginPerforming("the bonus-completed speech")) yield break;
        _narrator.mossik?.EnterScene();
        yield return Wait.Seconds(2f);
        yield return Wait.Seconds(0.5f);
        _voice.Mouth(Brommel.MOUTH_NEUTRAL);
        _placement.PlayObjectAnimation(Brommel.BROMMEL_IN);
        yield return Wait.Seconds(_voice.CatSays(Sound.BONUS_DONE_1));
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(_voice.Says(Sound.BONUS_DONE_2));
        _narrator.isPerforming = false;
    }

    /// <summary>He walks in, speaks over lowered music, and walks out again.</summary>
    public IEnumerator<Wait> DiplomaSpeech()
    {
        if (!_narrator.BeginPerforming("the diploma speech")) yield break;
        _narrator.BrommelIn();
        GameController.SetMusicVolume(Settings.MUSIC_VOLUME_FINALE_SPEECH);
        yield return Wait.Seconds(1.5f);
        yield return Wait.Seconds(_voice.Says(Sound.DIPLOMA_1));
        World.Preferences.SetInt(Keys.FULL_GOT_DIPLOMA, 1);
        _narrator.isPerforming = false;
        yield return Wait.Seconds(0.8f);
        _narrator.BrommelOut();
        GameController.SetMusicVolume(Settings.MUSIC_VOLUME_MENU);
    }
}
