using System.Numerics;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// After a run that failed, the empty gap where the chain stopped (the first, by its start time,
/// of the gaps the run reached) swells once more, and its loose part on the shelf hops. On each
/// gap (the gap template adds it); the gap's own <see cref="K0714_AnimationCondition"/> tells
/// whether the run reached it. Scene data: <c>swell</c> (added to the scale), <c>swellSeconds</c>.
/// </summary>
public sealed class GapPrompt : InventionPrompt
{
    public float swell = 0.3f;
    public float swellSeconds = 0.5f;

    private bool _reached;
    private float _reachedAt;
    private Vector3 _restScale;

    /// <summary>How many times it has swelled after a failed run.</summary>
    public int Swells { get; private set; }

    protected internal override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _restScale = Transform.LocalScale;
        if (Lever is null) return;
        Lever.RunStarted += OnRunStarted;
        Lever.RunEnded += OnRunEnded;
    }

    protected internal override void OnDestroyed()
    {
        if (Lever is null) return;
        Lever.RunStarted -= OnRunStarted;
        Lever.RunEnded -= OnRunEnded;
    }

    private void OnRunStarted(bool complete)
    {
        StopAllSequences();
        World.Tweens.Stop(Object, TweenKind.Scale);
        var condition = GetComponent<K0714_AnimationCondition>();
        _reached = !complete && Object.ActiveInHierarchy && condition is not null && condition.Evaluate();
        _reachedAt = condition?.startAtTime ?? 0f;
    }

    private void OnRunEnded(bool complete)
    {
        if (complete || !_reached || !Object.ActiveInHierarchy) return;
        var first = World.FindObjectsOfType<GapPrompt>().Where(g => g._reached).MinBy(g => g._reachedAt);
        if (first == this) StartSequence(SwellAndHop());
    }

    private IEnumerator<Wait> SwellAndHop()
    {
        yield return Wait.Until(() => MayPrompt);
        Swells++;
        Log.Info($"Prompt: {Object.Name}, where the run stopped, swells and its part hops");
        Transform.LocalScale = _restScale;
        var half = swellSeconds / 2;
        Tween.ScaleTo(Object, _restScale * new Vector3(1 + swell, 1 + swell, 1), half).SetEase(Ease.EaseOutQuad)
            .OnComplete(() => Tween.ScaleTo(Object, _restScale, half).SetEase(Ease.EaseInQuad));
        LoosePart()?.Hop();
    }

    /// <summary>The part on the shelf whose placing hides this gap.</summary>
    private PartPrompt? LoosePart() =>
        World.FindObjectsOfType<K0714_DetachedComponent>().FirstOrDefault(p => p.deactivateOnDrop.Contains(Object))?.GetComponent<PartPrompt>();
}
