using System.Numerics;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// The lever that runs the invention; one per invention scene, on the object named "Lever". A
/// press flips it down and runs every active invention component; the win condition (the
/// <see cref="K0714_Condition"/> on the lever's object) is judged once, at the pull: a complete run
/// raises <c>Completed</c> at once and <c>CompletedAndAnimationDone</c> when the run reaches its goal
/// (<c>goalAt</c>, the invention's "goal" beat), so the praise begins while the goal is still
/// playing; the machine stays finished until its longest animation ends, then resets. Without a
/// goal beat the event follows the longest animation and the reset. A press while it runs stops
/// the run (unless <c>dontAllowStop</c>); placing a part does too. At start it removes the decoys
/// when they are switched off. In the bonus invention it runs the current stage instead
/// (K0714_Lever.Bonus.cs).
/// Scene data: <c>leverDown</c>, <c>leverUp</c> (sound paths), <c>dontAllowStop</c>,
/// <c>devStageOverride</c>, <c>goalAt</c>; the object needs a Sprite whose atlas has the images
/// "On" and "Off", and a K0714_Condition.
/// </summary>
public sealed partial class K0714_Lever : K0714_UserInputHandler
{
    public const string OBJECT_NAME = "Lever";
    public const string BONUS_SCENE_NAME = "InventionFinale";
    public const string ELECTRIC_SCENE_NAME_PART = "InventionElectric";
    public const string DARKNESS_OBJECT_NAME = "InventionDarkness";
    public const float MIN_TAP_WIDTH = 2f;
    public const float MIN_TAP_HEIGHT = 1.7f;
    /// <summary>How long the invention stands still after its longest animation before it resets.</summary>
    public const float RESET_DELAY = 0.2f;

    public AudioClip? leverDown;
    public AudioClip? leverUp;
    public Sprite? sprite;
    public K0714_Condition? winCondition;
    public int onIndex = -1;
    public int offIndex = -1;
    public bool isOn;
    public bool dontAllowStop;
    /// <summary>Seconds from the pull at which a won run reaches its goal; below 0: not known.</summary>
    public float goalAt = -1f;
    public List<K0714_InventionComponent> inventionComponents = [];
    public int devStageOverride = -1;
    public int _nrOfStages = Settings.NR_OF_BONUS_INVENTION_STAGES;

    internal bool _isInBonus;
    internal bool _isBusy;
    internal int _currentStage;

    /// <summary>A pull started an ordinary run; true when the win condition held at the pull.</summary>
    public event Action<bool>? RunStarted;

    /// <summary>An ordinary run played to its end and everything is back at its start; true when it was complete. A stopped run never ends this way.</summary>
    public event Action<bool>? RunEnded;

    protected internal override void OnFirstFrame()
    {
        Init();
        if (_isInBonus) StartBonus();
        if (sprite is not null)
        {
            onIndex = sprite.GetElementIndex("On");
            offIndex = sprite.GetElementIndex("Off");
            if (onIndex < 0 || offIndex < 0)
                Log.Error($"K0714_Lever on {Object.Path}: the sprite's atlas needs the images \"On\" and \"Off\"");
        }
        else Log.Error($"K0714_Lever on {Object.Path}: the lever has no Sprite");
        CreateCollider();
    }

    public void Init()
    {
        _currentStage = StageToStartOn();
        Log.Info("Current state: " + _currentStage);
        _isInBonus = SceneName == BONUS_SCENE_NAME;
        sprite = GetComponent<Sprite>();
        if (_isInBonus) InitBonus();
        else winCondition = GetComponent<K0714_Condition>();
        Log.Info("Settings.allowFakeComponents: " + (Settings.allowFakeComponents ? "True" : "False"));
        if (!Settings.allowFakeComponents) DestroyFakeComponents();
    }

    public void CreateCollider() => CreateTapTarget(MIN_TAP_WIDTH, MIN_TAP_HEIGHT);

    private string SceneName => World.ActiveScene.Name;

    public override void OnPress(Vector3 pressPos)
    {
        if (_isBusy) return;
        if (!isOn)
        {
            TurnOn();
            Log.Info($"Lever pulled on in {SceneName}");
            return;
        }
        if (dontAllowStop) return;
        StopInvention();
        TurnOff();
        InventionElectricHack();
        Log.Info($"Lever pulled off in {SceneName}");
    }

    public void TurnOn()
    {
        isOn = true;
        ShowImage(onIndex);
        InventionSound.PlayAtCamera(leverDown);
        RunInvention();
    }

    public void TurnOff()
    {
        InventionSound.PlayAtCamera(leverUp);
        ShowImage(offIndex);
        isOn = false;
    }

    private void ShowImage(int index)
    {
        if (sprite is not null && index >= 0) sprite.ElementIndex = index;
    }

    public void RunInvention()
    {
        if (_isBusy) return;
        StartSequence(_isInBonus ? RunBonusInvention() : OrdinaryRun());
    }

    private IEnumerator<Wait> OrdinaryRun()
    {
        GameWorld.Of(World).StopAllSoundFades = false;
        if (winCondition is null)
        {
            Log.Warning("No win condition set, please add this condition script to the lever.");
            yield break;
        }
        var completed = winCondition.Evaluate();
        if (completed)
        {
            GameEventManager.Instance.ThrowInventionEvent(InventionEventType.Completed);
            if (SceneManager.willCompletingInventionUnlocksBonus)
                World.Preferences.SetInt(Settings.StoredKeys.FULL_COMPLETED_INVENTIONS, 1);
            Log.Info("YOU WON!!! :) Du va bra.");
        }
        RunStarted?.Invoke(completed);
        // Found afresh for each run: placing and taking out parts changes which are active.
        inventionComponents = World.FindObjectsOfType<K0714_InventionComponent>();
        var duration = AnimateInvention();
        var praiseAtGoal = completed && goalAt >= 0 && goalAt < duration;
        if (praiseAtGoal)
        {
            yield return Wait.Seconds(goalAt);
            GameEventManager.Instance.ThrowInventionEvent(InventionEventType.CompletedAndAnimationDone);
            yield return Wait.Seconds(duration - goalAt + RESET_DELAY);
        }
        else yield return Wait.Seconds(duration + RESET_DELAY);
        ResetInvention();
        RunEnded?.Invoke(completed);
        if (completed && !praiseAtGoal) GameEventManager.Instance.ThrowInventionEvent(InventionEventType.CompletedAndAnimationDone);
    }

    /// <summary>Starts every component at once; the run lasts as long as the longest.</summary>
    public float AnimateInvention()
    {
        var longest = 0f;
        foreach (var component in inventionComponents) longest = MathF.Max(longest, component.Animate());
        return longest;
    }

    public void ResetInvention()
    {
        TurnOff();
        ResetComponents();
    }

    public void StopInvention()
    {
        StopAllSequences();
        ResetComponents();
    }

    private void ResetComponents()
    {
        foreach (var component in inventionComponents)
        {
            if (component.IsDestroyed) continue;
            component.StopCurrentAnimation();
            component.Reset();
            component.MakeClickable(true);
        }
    }

    /// <summary>A part was placed: a running invention stops and the lever goes up.</summary>
    public void OnObjectPlaced()
    {
        if (!isOn) return;
        StopInvention();
        TurnOff();
        _isBusy = false;
    }

    public void DestroyFakeComponents()
    {
        foreach (var fake in World.FindObjectsOfType<K0714_FakeComponent>(includeInactive: true))
            World.DestroyImmediate(fake.Object);
    }

    /// <summary>Stopping a run in the electric invention lights its darkness again, which the run had switched off.</summary>
    public void InventionElectricHack()
    {
        if (!SceneName.Contains(ELECTRIC_SCENE_NAME_PART, StringComparison.Ordinal)) return;
        if (World.FindByPathSuffix(DARKNESS_OBJECT_NAME)?.GetComponent<Drawable>() is { } darkness) darkness.Enabled = true;
    }

    public void MakeClickable(bool clickable) => isOn = !clickable;
}
