using System.Numerics;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// A loose part on the shelf hops: in turn with the others, from left to right, when nothing has
/// been touched for <c>idleSeconds</c> (and again after as long), and on its own when its gap
/// calls it after a failed run. It hops only while it lies at rest. On each part (the part
/// template adds it). Scene data: <c>idleSeconds</c>, <c>turnSeconds</c>, <c>hopHeight</c> (world
/// units), <c>hopSeconds</c>.
/// </summary>
public sealed class PartPrompt : InventionPrompt, IFrameUpdate
{
    public float idleSeconds = 12f;
    public float turnSeconds = 0.35f;
    public float hopHeight = 0.35f;
    public float hopSeconds = 0.4f;

    private double _quietSince;
    private double _hopEndsAt;
    private K0714_DraggablePart? _part;

    /// <summary>How many times it has hopped in this visit.</summary>
    public int Hops { get; private set; }

    protected internal override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _part = GetComponent<K0714_DraggablePart>();
        _quietSince = Now;
    }

    public void OnFrame(float deltaTime)
    {
        if (ScreenTouched || Lever?.isOn == true)
        {
            _quietSince = Now;
            return;
        }
        if (Now - _quietSince < idleSeconds || !MayPrompt) return;
        // The first part to notice the quiet leads the round; all count the quiet anew from it.
        var round = World.FindObjectsOfType<PartPrompt>().OrderBy(p => p.Transform.Position.X).ToList();
        Log.Info("Prompt: the loose parts hop in turn");
        for (var turn = 0; turn < round.Count; turn++)
        {
            round[turn]._quietSince = Now;
            round[turn].StartSequence(round[turn].HopAfter(turn * turnSeconds));
        }
    }

    private IEnumerator<Wait> HopAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Hop();
    }

    /// <summary>One small hop up and back, unless the part is carried, flying back or hopping.</summary>
    public void Hop()
    {
        if (!Object.ActiveInHierarchy || Now < _hopEndsAt || !AtRest()) return;
        Hops++;
        _hopEndsAt = Now + hopSeconds;
        var rest = Transform.LocalPosition;
        var half = hopSeconds / 2;
        // Move tweens: picking the part up stops them, as it stops its flight back.
        Tween.MoveLocalTo(Object, rest + new Vector3(0, hopHeight, 0), half).SetEase(Ease.EaseOutQuad)
            .OnComplete(() => Tween.MoveLocalTo(Object, rest, half).SetEase(Ease.EaseInQuad));
    }

    private bool AtRest() =>
        _part is null || (Vector3.Distance(Transform.Position, _part.startPos) < 1e-3f && World.MainCamera?.GetComponent<K0714_InputScript>()?.currentInputHandler != _part);
}
