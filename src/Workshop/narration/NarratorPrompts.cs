using System.Numerics;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Narration;

/// <summary>
/// The narrator's prompts, which tell the child what to do: the objective of a normal invention
/// (he walks in and explains it with the hint bubble) and the introductions of the bonus
/// invention's stages (he the first two, the cat, brought in for that scene, the final one).
/// </summary>
internal sealed class NarratorPrompts
{
    public const string HINTS_BONUS_STAGE = Brommel.HINTS_FOLDER + Brommel.BONUS_SCENE_NAME + "_";

    private readonly Brommel _narrator;
    private readonly NarratorVoice _voice;
    private readonly NarratorPlacement _placement;
    private readonly HintBubble _hint;
    private AudioClip? _objectiveClip;

    public NarratorPrompts(Brommel narrator, NarratorVoice voice, NarratorPlacement placement, HintBubble hint)
    {
        _narrator = narrator;
        _voice = voice;
        _placement = placement;
        _hint = hint;
    }

    private World World => _narrator.World;

    public void PrepareObjective(string sceneName)
    {
        _objectiveClip = NarratorVoice.IntroductionOf(sceneName);
        if (_objectiveClip is null) Log.Warning($"Quillhaven: {sceneName} has no introduction clip; the narrator explains it in silence.");
    }

    // ----- the objective of a normal invention -----

    public IEnumerator<Wait> ObjectivePresentation()
    {
        if (!_narrator.BeginPerforming("the objective")) yield break;
        yield return Wait.Seconds(1f);
        yield return Wait.For(WalkInAndExplain(2f, _objectiveClip, Sound.inventionMapping.GetValueOrDefault(World.ActiveScene.Name)));
    }

    /// <summary>
    /// Walks in, says the line with the hint bubble beside him and, a second later, is free for
    /// the next speech. With hints shown he stays with the bubble until the child's next touch.
    /// </summary>
    private IEnumerator<Wait> WalkInAndExplain(float walkSeconds, AudioClip? clip, string? captionId)
    {
        _narrator.StartSequence(_placement.WalkInByAnimation());
        yield return Wait.Seconds(walkSeconds);
        var length = _voice.PlayClip(clip);
        CaptionBand.Show(captionId, length, spokenByCat: false);
        _hint.ShowBesideNarrator(length);
        yield return Wait.Seconds(length);
        if (!HintBubble.AllowVisualHints) _narrator.StartSequence(_placement.WalkOutByAnimation());
        yield return Wait.Seconds(1f);
        _narrator.isPerforming = false;
    }

    // ----- the bonus invention -----

    /// <summary>The cat of the bonus invention waits beyond the left edge until a conversation lets it in.</summary>
    public void CreateCatForBonusInvention()
    {
        var copy = World.Instantiate(World.Resources.Load<Template>(Settings.ResourceTemplates.Mossik));
        if (copy is null)
        {
            Log.Warning($"Quillhaven: there is no template \"{Settings.ResourceTemplates.Mossik}\"; the bonus invention has no cat.");
            return;
        }
        copy.Name = Settings.ResourceTemplates.Mossik;
        var catObject = copy.FindChild("Mossik");
        _narrator.mossik = catObject?.GetComponent<Mossik>();
        if (catObject is null || _narrator.mossik is null)
        {
            Log.Warning($"Quillhaven: \"{Settings.ResourceTemplates.Mossik}\" has no child \"Mossik\" with the cat component.");
            return;
        }
        catObject.Transform.LocalScale = new Vector3(0.013f);
        // The cat sits by the lever; presses on the lever and the parts look through it.
        foreach (var collider in catObject.GetComponentsInChildren<BoxCollider>(includeInactive: true)) collider.Object.Layer = Physics.IgnoreRaycastLayer;
        catObject.Layer = Physics.IgnoreRaycastLayer;
        var edge = _placement.ViewportToWorldX(1f);
        copy.Transform.Position = new Vector3(-(edge + 4.25f * NarratorPlacement.HalfWidth(catObject)), -3.36f, 0f);
        if (catObject.FindChild("Tail") is { } tail) tail.Transform.LocalPosition += new Vector3(-66f, 21f, 0f);
    }

    /// <summary>
    /// Introduces a stage of the bonus invention: the narrator the first two, the cat the final
    /// one. Returns the length of the stage's line at once; the introduction runs on by itself.
    /// </summary>
    public float BonusInventionIntroduction(int stage)
    {
        _hint.Prepare(HINTS_BONUS_STAGE + stage);
        switch (stage)
        {
            case 0:
            case 1:
            {
                var id = stage == 0 ? Sound.BONUS_INTRO_1 : Sound.BONUS_INTRO_2;
                var clip = NarratorVoice.Line(id);
                _narrator.StartSequence(NarratorStageIntroduction(clip, id));
                return clip?.Length ?? 0f;
            }
            case 2:
            {
                _narrator.EnterFinalBonusStage();
                var clip = NarratorVoice.Line(Sound.BONUS_INTRO_3);
                _narrator.StartSequence(CatStageIntroduction(clip));
                return clip?.Length ?? 0f;
            }
            default:
                Log.Warning($"Quillhaven: the bonus invention has no stage {stage}; the narrator says nothing.");
                return 0f;
        }
    }

    private IEnumerator<Wait> NarratorStageIntroduction(AudioClip? clip, string captionId)
    {
        if (!_narrator.BeginPerforming("the stage introduction")) yield break;
        _voice.Mouth(Brommel.MOUTH_NEUTRAL);
        yield return Wait.For(WalkInAndExplain(1f, clip, captionId));
    }

    private IEnumerator<Wait> CatStageIntroduction(AudioClip? clip)
    {
        if (!_narrator.BeginPerforming("the cat's stage introduction")) yield break;
        _narrator.mossik?.EnterScene();
        yield return Wait.Seconds(2f);
        var length = _voice.Voiced(_narrator.mossik?.PlayClip(clip) ?? 0f);
        CaptionBand.Show(Sound.BONUS_INTRO_3, length, spokenByCat: true);
        _hint.ShowBesideCat(length);
        yield return Wait.Seconds(length + 0.5f);
        if (!HintBubble.AllowVisualHints) _narrator.mossik?.ExitScene();
        yield return Wait.Seconds(4f);
        _narrator.isPerforming = false;
    }
}
