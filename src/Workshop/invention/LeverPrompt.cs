using System.Numerics;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// With every part in place and the lever not pulled, the lever wiggles with a soft sound after
/// <c>firstAfter</c> seconds and again every <c>repeatEvery</c> seconds, until it is pulled with
/// the invention complete. On the lever's object (the lever template adds it).
/// Scene data: <c>nudgeSound</c> (a sound path), <c>firstAfter</c>, <c>repeatEvery</c>,
/// <c>wiggleDegrees</c>, <c>wiggleSeconds</c>.
/// </summary>
public sealed class LeverPrompt : InventionPrompt, IFrameUpdate
{
    public const string WIGGLE = "LeverPromptWiggle";

    public AudioClip? nudgeSound;
    public float firstAfter = 5f;
    public float repeatEvery = 8f;
    public float wiggleDegrees = 9f;
    public float wiggleSeconds = 0.8f;

    private double? _dueAt;
    private bool _pulledComplete;
    private Quaternion _restRotation;

    /// <summary>How many times it has wiggled in this visit.</summary>
    public int Wiggles { get; private set; }

    protected internal override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _restRotation = Transform.LocalRotation;
        if (Lever is null) Log.Warning($"LeverPrompt on {Object.Path}: there is no K0714_Lever on the object; the lever is never prompted.");
        else Lever.RunStarted += OnRunStarted;
    }

    protected internal override void OnDestroyed()
    {
        if (Lever is not null) Lever.RunStarted -= OnRunStarted;
    }

    private void OnRunStarted(bool complete)
    {
        _dueAt = null;
        _pulledComplete |= complete;
        if (World.Tweens.IsTweening(Object, WIGGLE))
        {
            World.Tweens.Stop(Object, WIGGLE);
            Transform.LocalRotation = _restRotation;
        }
    }

    public void OnFrame(float deltaTime)
    {
        if (Lever is null || _pulledComplete || Lever.isOn || Lever.winCondition?.Evaluate() != true)
        {
            _dueAt = null;
            return;
        }
        _dueAt ??= Now + firstAfter;
        if (Now < _dueAt || !MayPrompt) return;
        Wiggle();
        _dueAt = Now + repeatEvery;
    }

    private void Wiggle()
    {
        Wiggles++;
        Log.Info("Prompt: the lever wiggles");
        Transform.LocalRotation = _restRotation;
        Tween.PunchRotation(Object, new Vector3(0, 0, wiggleDegrees), wiggleSeconds, 3).SetName(WIGGLE);
        InventionSound.PlayAtCamera(nudgeSound);
    }
}
