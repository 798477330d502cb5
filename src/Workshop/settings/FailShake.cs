using System.Numerics;
using Workshop.Platform;

namespace Workshop.SettingsUi;

/// <summary>
/// Shakes its interface rectangle sideways when its animator enters the "Fail" state, or when
/// told to (a shut gate's control): a wrong answer, or a refusal, is seen.
/// </summary>
public sealed class FailShake : Component, IFrameUpdate
{
    public string state = ParentalGatePopup.FAIL_TRIGGER;
    public float duration = 0.5f;
    public float distance = 18f;
    public float shakesPerSecond = 9f;
    private UiAnimator? _animator;
    private Vector2 _rest;
    private float _left;

    protected internal override void OnEnabled()
    {
        _animator = GetComponent<UiAnimator>();
        if (_animator is not null) _animator.StateEntered += OnStateEntered;
    }

    protected internal override void OnDisabled()
    {
        if (_animator is not null) _animator.StateEntered -= OnStateEntered;
    }

    private void OnStateEntered(string name, string? clip)
    {
        if (name == state) Shake();
    }

    public void Shake()
    {
        if (GetComponent<UiRect>() is not { } rect) return;
        if (_left <= 0) _rest = rect.AnchoredPosition;
        _left = duration;
    }

    public void OnFrame(float deltaTime)
    {
        if (_left <= 0 || GetComponent<UiRect>() is not { } rect) return;
        _left = MathF.Max(0, _left - deltaTime);
        var swing = MathF.Sin((duration - _left) * shakesPerSecond * MathF.Tau) * distance * (_left / duration);
        rect.AnchoredPosition = _rest + new Vector2(swing, 0);
    }
}
