using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// One choice of an invention component's run: a clip, and the objects that must be active or
/// inactive for it to be the one that plays (normally the parts in place or missing). It plays
/// through the <see cref="ObjectAnimation"/> of its own object, which it adds when there is none.
/// With <c>startAtTime</c> or <c>playForSeconds</c> set, the clip starts after that delay and is
/// stopped after <c>playForSeconds</c> (so set both), and the run counts their sum.
/// Scene data: <c>{"type": "K0714_AnimationCondition", "animationClip": "Anim/Sailor/BoatSails",
/// "needsToBeActive": ["Invention/Sail"], "needsToBeInactive": [], "startAtTime": 0, "playForSeconds": 0}</c>.
/// </summary>
public sealed class K0714_AnimationCondition : Component
{
    public ObjectAnimationClip? animationClip;
    public List<SceneObject> needsToBeActive = [];
    public List<SceneObject> needsToBeInactive = [];
    public float startAtTime;
    public float playForSeconds;

    public bool Evaluate() =>
        K0714_Condition.CheckRequiredState(true, needsToBeActive) && K0714_Condition.CheckRequiredState(false, needsToBeInactive);

    /// <summary>Starts the clip; returns how long this choice runs, in seconds.</summary>
    public float PlayAnimation()
    {
        if (animationClip is null)
        {
            Log.Error($"K0714_AnimationCondition on {Object.Path}: animationClip is not set");
            return 0;
        }
        var player = Player;
        player.AddClip(animationClip);
        if (startAtTime > 0 || playForSeconds > 0)
        {
            StartSequence(DelayedPlayRoutine());
            return startAtTime + playForSeconds;
        }
        player.Play(animationClip);
        return animationClip.Length;
    }

    public IEnumerator<Wait> DelayedPlayRoutine()
    {
        yield return Wait.Seconds(startAtTime);
        Player.Play(animationClip!);
        yield return Wait.Seconds(playForSeconds);
        Player.Stop();
    }

    /// <summary>Ends a delayed or limited clip that has not finished (the lever's reset).</summary>
    public void StopDelayedPlay() => StopAllSequences();

    private ObjectAnimation Player => GetComponent<ObjectAnimation>() ?? Object.AddComponent<ObjectAnimation>();
}
