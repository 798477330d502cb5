using Workshop.Core;
using Workshop.Platform;
using Keys = Workshop.Core.Settings.StoredKeys;

namespace Workshop.Narration;

/// <summary>
/// What the narrator and the cat say in the menu, chosen by the stored progress: the first
/// introduction (again on a tap on either of them), the greeting after a pause, and the speeches
/// once all inventions or the bonus invention are done. The one-time speeches store their flag
/// when they start, so an interrupted one is not repeated at the next menu entry.
/// </summary>
internal sealed class NarratorMenuSpeeches
{
    private readonly Brommel _narrator;
    private readonly NarratorVoice _voice;

    public NarratorMenuSpeeches(Brommel narrator, NarratorVoice voice)
    {
        _narrator = narrator;
        _voice = voice;
    }

    private PreferenceStore Store => _narrator.World.Preferences;
    private bool Flag(string key) => Store.GetInt(key) == 1;
    private static bool Multilingual => Settings.MULTILINGUAL;
    private static float PAUSE => Brommel.PAUSE;

    /// <summary>At menu entry the first rule that holds decides what is said, if anything.</summary>
    public void DecideAtMenuEntry()
    {
        if (!Flag(Keys.FULL_HEARD_FIRST_INTRO)) _narrator.StartSequence(FirstIntroduction());
        else if (Flag(Keys.FULL_COMPLETED_BONUS_INVENTION) && !Flag(Keys.FULL_HEARD_COMPLETED_BONUS)) _narrator.StartSequence(BonusCompletedInMenu());
        else if (Flag(Keys.FULL_COMPLETED_INVENTIONS) && !Flag(Keys.FULL_HEARD_COMPLETED_INVENTIONS)) _narrator.StartSequence(AllInventionsSpeech());
    }

    /// <summary>Pausing or resuming greets the child; a master inventor gets the other greeting.</summary>
    public void GreetAfterPause()
    {
        if (Flag(Keys.FULL_COMPLETED_BONUS_INVENTION))
            _narrator.StartSequence(Greeting(Sound.GREETING_MASTER_INVENTOR_3, Sound.GREETING_MASTER_INVENTOR_4));
        else
            _narrator.StartSequence(Greeting(Sound.GREETING_NORMAL_1, Sound.GREETING_NORMAL_2));
    }

    public IEnumerator<Wait> FirstIntroduction()
    {
        if (!_narrator.BeginPerforming("the first introduction")) yield break;
        Store.SetInt(Keys.FULL_HEARD_FIRST_INTRO, 1);
        yield return Wait.Seconds(PAUSE);
        yield return Wait.Seconds(_voice.CatSays(Sound.GREETING_FIRST_VISIT_1));
        yield return Wait.Seconds(PAUSE);
        yield return Wait.Seconds(_voice.Says(Sound.GREETING_FIRST_VISIT_2));
        yield return Wait.Seconds(PAUSE);
        // Without recorded voice the mumbled version ends after its first two lines.
        if (Multilingual && !Settings.LocalizedOverride())
        {
            _narrator.isPerforming = false;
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
            yield return Wait.Seconds(cat ? _voice.CatSays(id) : _voice.Says(id));
            yield return Wait.Seconds(PAUSE);
        }
        _narrator.isPerforming = false;
    }

    /// <summary>The greeting after a pause: the cat's line, then the narrator's.</summary>
    private IEnumerator<Wait> Greeting(string catLine, string narratorLine)
    {
        if (!_narrator.BeginPerforming("the greeting")) yield break;
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(_voice.CatSays(catLine));
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(_voice.Says(narratorLine));
        _narrator.isPerforming = false;
    }

    private IEnumerator<Wait> AllInventionsSpeech()
    {
        if (!_narrator.BeginPerforming("the all-inventions speech")) yield break;
        Store.SetInt(Keys.FULL_HEARD_COMPLETED_INVENTIONS, 1);
        yield return Wait.Seconds(1f);
        yield return Wait.Seconds(_voice.Says(Sound.COMPLETE_ALL_BUT_FINAL_MENU));
        _narrator.isPerforming = false;
    }

    private IEnumerator<Wait> BonusCompletedInMenu()
    {
        if (_narrator.hasAlreadyheardEncouragement || !_narrator.BeginPerforming("the bonus-completed speech")) yield break;
        _narrator.hasAlreadyheardEncouragement = true;
        Store.SetInt(Keys.FULL_HEARD_COMPLETED_BONUS, 1);
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(_voice.CatSays(Sound.COMPLETE_FINAL_MENU_1));
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(_voice.Says(Sound.DIPLOMA_2));
        yield return Wait.Seconds(0.5f);
        if (!Multilingual)
        {
            yield return Wait.Seconds(_voice.CatSays(Sound.COMPLETE_FINAL_MENU_3));
            yield return Wait.Seconds(0.5f);
        }
        _narrator.isPerforming = false;
    }
}
