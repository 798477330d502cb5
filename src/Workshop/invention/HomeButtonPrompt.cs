using System.Numerics;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// After the congratulation for a completed invention, the home button pulses gently until it is
/// pressed, leading the child back to the menu. On the home button's object, beside its
/// <see cref="K0714_BackButton"/> (the home-button template adds it). Scene data: <c>pulse</c>
/// (added to the scale), <c>pulseSeconds</c>, <c>pauseSeconds</c>.
/// </summary>
public sealed class HomeButtonPrompt : InventionPrompt
{
    /// <summary>Logged when the praise is over and the pulses begin; play scripts wait for it before going home.</summary>
    public const string PulsesLine = "Prompt: the home button pulses";

    public float pulse = 0.15f;
    public float pulseSeconds = 0.7f;
    public float pauseSeconds = 1.1f;

    private bool _started;
    private K0714_BackButton? _button;

    /// <summary>How many times it has pulsed.</summary>
    public int Pulses { get; private set; }

    protected internal override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _button = GetComponent<K0714_BackButton>();
        GameEventManager.Instance.InventionEvent += OnInventionEvent;
    }

    protected internal override void OnDestroyed() => GameEventManager.Instance.InventionEvent -= OnInventionEvent;

    private void OnInventionEvent(InventionEventType type)
    {
        if (type != InventionEventType.CompletedAndAnimationDone || _started || !Object.ActiveInHierarchy) return;
        _started = true;
        StartSequence(PulseUntilPressed());
    }

    private bool Pressed => _button?.pressed == true;

    private IEnumerator<Wait> PulseUntilPressed()
    {
        // The narrator starts his congratulation on the same event; the pulses follow it.
        yield return Wait.NextFrame;
        yield return Wait.Until(() => Narrator is null || Narrator.IsDestroyed || (Narrator.hasAlreadyheardEncouragement && !Narrator.IsSpeaking));
        Log.Info(PulsesLine);
        var rest = Transform.LocalScale;
        var half = pulseSeconds / 2;
        while (!Pressed)
        {
            if (MayPrompt)
            {
                Pulses++;
                Tween.ScaleTo(Object, rest * new Vector3(1 + pulse, 1 + pulse, 1), half).SetEase(Ease.EaseOutQuad)
                    .OnComplete(() => Tween.ScaleTo(Object, rest, half).SetEase(Ease.EaseInQuad));
                yield return Wait.Seconds(pulseSeconds);
            }
            if (Pressed) break;
            yield return Wait.Seconds(pauseSeconds);
        }
    }
}
