using System.Numerics;
using Workshop.Core;
using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// The bonus half of the lever: the scene "InventionFinale" holds three stages side by side under
/// "_Bonus". Each stage has its own win condition ("BonusCondition0" to "2", children of "_Bonus"),
/// its picture ("Stage0" to "2") and its loose parts ("StageItems0" to "2"). A won stage slides
/// the picture to the next while the narrator introduces it; the last one leads to the finale.
/// The reached stage is stored, so a child who leaves comes back to it.
/// </summary>
public sealed partial class K0714_Lever
{
    public const string BONUS_OBJECT_NAME = BonusData.OBJECT_NAME;
    public const string BONUS_CONDITION_NAME = "BonusCondition";
    public const string STAGE_NAME = "Stage";
    public const string STAGE_ITEMS_NAME = "StageItems";
    public const string CLIPPING_OBJECT_NAME = "ClippingObject";
    public const string NARRATOR_OBJECT_NAME = "Brommel";
    public const string TRANSITION_DONE_LINE = "CompletedTransition";

    /// <summary>The log line of a completed bonus stage, "Completed Bonus stage: 0 / 2".</summary>
    public static string StageCompletedLine(int stage, int stages) => $"Completed Bonus stage: {stage} / {stages - 1}";

    public const string DEV_STAGE_OVERRIDE_WARNING = "DEV STAGE OVERRIDE ENGAGED, REMEMBER TO SET TO -1 BEFORE COMITTING!";
    /// <summary>How far below their place the loose parts of the stages not in view wait.</summary>
    public const float OFF_SCREEN_DROP = 20f;
    /// <summary>Between the narrator starting to introduce the next stage and the slide.</summary>
    public const float SLIDE_DELAY = 1f;
    /// <summary>A full fade of a loose part takes half a second.</summary>
    public const float FADE_SPEED = 2f;

    internal readonly List<K0714_Condition?> _bonusConditions = [];
    internal readonly List<Transform?> _bonusStageParents = [];
    internal readonly List<Transform?> _bonusStageItemParents = [];
    internal Transform? _pageClippingTransform;
    internal ClipArea? _clipping;
    internal SceneObject? _bonusObj;
    internal BonusData? _bonusData;
    internal Vector3 _onScreenItemsPosition;
    internal Vector3 _offScreenItemsPosition;
    internal Brommel? _brommel;

    public int CurrentStage => _currentStage;
    public bool IsBusy => _isBusy;

    private PreferenceStore Store => World.Preferences;

    /// <summary>The stored stage, or the scene's override when the scene was opened on its own.</summary>
    private int StageToStartOn()
    {
        var stage = Store.GetInt(Settings.StoredKeys.FULL_BONUS_PROGRESS);
        if (stage < 0 || stage >= _nrOfStages)
        {
            Log.Warning($"K0714_Lever: the stored {Settings.StoredKeys.FULL_BONUS_PROGRESS} is {stage}, not a stage; starting on stage 0");
            stage = 0;
        }
        var openedAlone = GameController.sceneManager is null;
        if (openedAlone && devStageOverride >= 0 && devStageOverride < _nrOfStages)
        {
            Log.Warning(DEV_STAGE_OVERRIDE_WARNING);
            stage = devStageOverride;
        }
        return stage;
    }

    private void InitBonus()
    {
        _brommel = World.Find(NARRATOR_OBJECT_NAME)?.GetComponent<Brommel>();
        if (_brommel is null) Log.Warning("K0714_Lever: the bonus invention has no narrator on \"Brommel\"; the stages are not introduced");
        _bonusConditions.Clear();
        _bonusStageParents.Clear();
        _bonusStageItemParents.Clear();
        _bonusObj = World.Find(BONUS_OBJECT_NAME);
        _bonusData = _bonusObj?.GetComponent<BonusData>();
        if (_bonusData is null) Log.Error($"K0714_Lever: the bonus invention needs an object \"{BONUS_OBJECT_NAME}\" with BonusData");
        CreateClippingMaterial();
        for (var i = 0; i < _nrOfStages; i++)
        {
            var condition = _bonusObj?.FindChild(BONUS_CONDITION_NAME + i)?.GetComponent<K0714_Condition>();
            var stage = _bonusObj?.FindChild(STAGE_NAME + i)?.Transform;
            var items = World.Find(STAGE_ITEMS_NAME + i)?.Transform;
            if (stage is null) Log.Error($"K0714_Lever: \"{BONUS_OBJECT_NAME}\" has no child \"{STAGE_NAME}{i}\"");
            if (items is null) Log.Error($"K0714_Lever: the bonus invention has no \"{STAGE_ITEMS_NAME}{i}\"");
            _bonusConditions.Add(condition);
            _bonusStageParents.Add(stage);
            _bonusStageItemParents.Add(items);
            if (stage is not null) AddToClipping(stage.Object);
        }
        _onScreenItemsPosition = _bonusStageItemParents[0]?.Position ?? Vector3.Zero;
        _offScreenItemsPosition = _onScreenItemsPosition - new Vector3(0, OFF_SCREEN_DROP, 0);
    }

    /// <summary>The stages are cut to the rectangle of "ClippingObject", so a wide screen never shows the neighbours.</summary>
    public void CreateClippingMaterial()
    {
        _pageClippingTransform = World.Find(CLIPPING_OBJECT_NAME)?.Transform;
        _clipping = _pageClippingTransform?.Object.GetComponent<ClipArea>();
        if (_clipping is null) Log.Warning($"K0714_Lever: the bonus invention has no ClipArea on \"{CLIPPING_OBJECT_NAME}\"; its stages are drawn uncut");
    }

    public void AddToClipping(SceneObject gameObj) => _clipping?.Add(gameObj);

    private void StartBonus()
    {
        InitializeToStage(_currentStage);
        _brommel?.BonusInventionIntroduction(_currentStage);
    }

    public void InitializeToStage(int stage)
    {
        if (_bonusObj is not null && _bonusData is not null) _bonusObj.Transform.Position = _bonusData.PositionOf(stage);
        ActivateStageItems(stage, false);
    }

    public void ActivateStageItems(int stage, bool animate)
    {
        for (var i = 0; i < _bonusStageItemParents.Count; i++)
        {
            if (_bonusStageItemParents[i] is not { } group) continue;
            if (i != stage)
            {
                group.Position = _offScreenItemsPosition;
                continue;
            }
            if (animate)
            {
                foreach (var child in Children(group))
                {
                    SetSpriteAlpha(child, 0f);
                    StartSequence(FadeAlpha(child, 1f));
                }
            }
            group.Position = _onScreenItemsPosition;
            foreach (var part in group.Object.GetComponentsInChildren<K0714_DetachedComponent>(includeInactive: true)) part.FixPositioning();
        }
    }

    private static List<SceneObject> Children(Transform group)
    {
        var children = new List<SceneObject>(group.ChildCount);
        for (var i = 0; i < group.ChildCount; i++) children.Add(group.GetChild(i).Object);
        return children;
    }

    public static void SetSpriteAlpha(SceneObject item, float targetAlpha)
    {
        if (item.GetComponent<Sprite>() is { } sprite) sprite.Color = sprite.Color.WithAlpha(targetAlpha);
    }

    /// <summary>Runs on the lever, so stopping the invention ends the fades too.</summary>
    public IEnumerator<Wait> FadeAlpha(SceneObject item, float targetAlpha)
    {
        if (item.GetComponent<Sprite>() is not { } sprite) yield break;
        while (!sprite.IsDestroyed)
        {
            var alpha = sprite.Color.A;
            if (Mathx.Approximately(alpha, targetAlpha))
            {
                yield return Wait.NextFrame;
                yield break;
            }
            var step = FADE_SPEED * World.Time.DeltaTime;
            alpha = alpha < targetAlpha ? MathF.Min(alpha + step, targetAlpha) : MathF.Max(alpha - step, targetAlpha);
            sprite.Color = sprite.Color.WithAlpha(alpha);
            yield return Wait.EndOfFrame;
        }
    }

    public IEnumerator<Wait> RunBonusInvention()
    {
        _isBusy = true;
        GameWorld.Of(World).StopAllSoundFades = false;
        var stage = _currentStage;
        var condition = stage < _bonusConditions.Count ? _bonusConditions[stage] : null;
        if (condition is null)
        {
            // The lever stays down and busy until a part is placed.
            Log.Warning($"K0714_Lever: stage {stage} of the bonus invention has no win condition (\"{BONUS_CONDITION_NAME}{stage}\")");
            yield break;
        }
        var won = condition.Evaluate();
        inventionComponents = StageComponents(stage);
        if (!won)
        {
            _isBusy = false;
            var duration = AnimateInvention();
            yield return Wait.Seconds(duration + RESET_DELAY);
            ResetInvention();
            yield break;
        }
        AnimateInvention();
        yield return Wait.Seconds(_bonusData?.OutTimeOf(stage) ?? 0f);
        Log.Info(StageCompletedLine(stage, _nrOfStages));
        if (_currentStage < _nrOfStages - 1)
        {
            _currentStage++;
            var talk = _brommel?.BonusInventionIntroduction(_currentStage) ?? 0f;
            yield return Wait.Seconds(SLIDE_DELAY);
            TweenStage(_currentStage, talk);
            Store.SetInt(Settings.StoredKeys.FULL_BONUS_PROGRESS, _currentStage);
            yield break;
        }
        Store.SetInt(Settings.StoredKeys.FULL_COMPLETED_BONUS_INVENTION, 1);
        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.Completed);
        _currentStage = 0;
        yield return Wait.Seconds(_brommel?.BonusCompletedInBonus() ?? 0f);
        GoToFinale();
        Store.SetInt(Settings.StoredKeys.FULL_BONUS_PROGRESS, 0);
    }

    private List<K0714_InventionComponent> StageComponents(int stage)
    {
        if (stage >= _bonusStageParents.Count || _bonusStageParents[stage] is not { } parent) return [];
        return parent.Object.GetComponentsInChildren<K0714_InventionComponent>().Where(c => c.IsActiveAndEnabled).ToList();
    }

    /// <summary>Opened on its own the scene has no scene manager; the finale is then loaded directly.</summary>
    private void GoToFinale()
    {
        if (GameController.sceneManager is { } manager) manager.GoToFinale();
        else
        {
            Log.Info("K0714_Lever: no scene manager; loading " + Settings.FINALE_SCENE_NAME + " directly");
            World.Scenes.Load(Settings.FINALE_SCENE_NAME);
        }
    }

    public void TweenStage(int stage, float transitionTime)
    {
        _isBusy = true;
        if (_bonusObj is not null && _bonusData is not null)
            Tween.MoveTo(_bonusObj, _bonusData.PositionOf(stage), transitionTime).SetEase(Ease.EaseInOutSine);
        StartSequence(SolveSendMessageProblem(transitionTime, stage));
        ThrowAwayStageItems(stage - 1);
    }

    /// <summary>The end of a slide is this wait, not the tween's end.</summary>
    public IEnumerator<Wait> SolveSendMessageProblem(float time, int stage)
    {
        yield return Wait.Seconds(time);
        CompletedTransition(stage);
    }

    public void CompletedTransition(int toStage)
    {
        Log.Info(TRANSITION_DONE_LINE);
        _isBusy = false;
        ActivateStageItems(toStage, true);
        ResetInvention();
        Log.Info("BAM!");
    }

    public void ThrowAwayStageItems(int stage)
    {
        if (stage < 0 || stage >= _bonusStageItemParents.Count || _bonusStageItemParents[stage] is not { } group) return;
        foreach (var child in Children(group)) StartSequence(FadeAlpha(child, 0f));
    }
}
