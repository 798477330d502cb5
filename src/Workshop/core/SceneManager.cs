using Workshop.Invention;
using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// Moves the player between the menu, the inventions, the finale and the credits: fades the
/// screen out and in, sets the music and its volume for each scene, keeps the world's
/// <see cref="Visit"/> (the invention being played, the menu page to return to, what completing
/// it earns) and records a completion the moment the invention reports it. Lives on the
/// persistent controller when that was created in the menu.
/// </summary>
public sealed class SceneManager : Component
{
    public static string currentSceneName { get => CurrentVisit.currentSceneName; set => CurrentVisit.currentSceneName = value; }
    public static bool willCompletingInventionYieldAStar { get => CurrentVisit.willCompletingInventionYieldAStar; set => CurrentVisit.willCompletingInventionYieldAStar = value; }
    public static bool willCompletingInventionUnlocksBonus { get => CurrentVisit.willCompletingInventionUnlocksBonus; set => CurrentVisit.willCompletingInventionUnlocksBonus = value; }
    public const float FADE_TIME = 0.4f;
    public const float WAIT_FOR_ANIMATION_TIME = 0.0f;

    /// <summary>Stands in for an invention whose scene is not built yet; its home button leads back.</summary>
    public const string PLACEHOLDER_SCENE_NAME = "InventionPlaceholder";

    /// <summary>Before the menu load starts, so the button's own animation can finish.</summary>
    private const float MENU_LOAD_DELAY = 0.6f;

    /// <summary>The longest a fade-in waits under black for the new scene's pictures.</summary>
    private const float PICTURES_TIMEOUT = 5f;

    public bool useFade = true;
    private IMenuController? _pageManager;

    private static Visit CurrentVisit => GameWorld.Current.Visit;
    private Visit Visit => GameWorld.Of(World).Visit;

    public static bool IsCurrentInventionCompleted => CurrentVisit.IsInventionCompleted;
    public int ReturnPageIndex => Visit.ReturnPageIndex;
    public int CurrentInventionIndex => Visit.InventionIndex;
    public IMenuController? PageManager => _pageManager;

    protected internal override void OnCreated()
    {
        GameEventManager.Instance.InventionEvent += OnInventionEvent;
        World.Backend.Renderer.KeepPicturesOfScene(Settings.MENU_SCENE_NAME);
        GameController.PlayMusic(Sound.GetMusic(Sound.MUSIC_MENU));
        GameController.SetMusicVolume(Settings.MUSIC_VOLUME_MENU);
        Visit.currentSceneName = Settings.MENU_SCENE_NAME;
        if (AddMenuController() is { } menu)
        {
            menu.SetCurrentPage(Visit.ReturnPageIndex);
            menu.BuildMenu();
        }
        Visit.IsInventionCompleted = false;
        InventionCodeWarmUp.Start();
    }

    protected internal override void OnDestroyed()
    {
        GameEventManager.Instance.InventionEvent -= OnInventionEvent;
        DestroyMenuController();
    }

    public void GoToInvention(int inventionIndex, int returnPageIndex, bool completionShouldYieldStar, bool completingInventionUnlocksBonus)
    {
        if (inventionIndex < 0 || inventionIndex >= BuildSettings.FULL_INVENTION_ORDER.Length)
        {
            Log.Error($"Quillhaven: no invention at index {inventionIndex}; staying in {Visit.currentSceneName}.");
            return;
        }
        var visit = Visit;
        visit.ReturnPageIndex = returnPageIndex;
        visit.InventionIndex = inventionIndex;
        visit.willCompletingInventionYieldAStar = completionShouldYieldStar;
        visit.willCompletingInventionUnlocksBonus = completingInventionUnlocksBonus;
        var sceneName = BuildSettings.FULL_INVENTION_ORDER[inventionIndex];
        GameController.SetMusicVolume(sceneName == BuildSettings.INVENTION_BONUS ? 0f : Settings.MUSIC_VOLUME_INVENTION);
        StartSequence(LoadInvention(sceneName));
    }

    private IEnumerator<Wait> LoadInvention(string sceneName)
    {
        Visit.currentSceneName = sceneName;
        var scene = sceneName;
        if (!World.Scenes.Exists(sceneName) && World.Scenes.Exists(PLACEHOLDER_SCENE_NAME))
        {
            Log.Warning($"Quillhaven: {sceneName} is not built yet; showing {PLACEHOLDER_SCENE_NAME} instead.");
            scene = PLACEHOLDER_SCENE_NAME;
        }
        yield return Wait.For(LoadUnderBlack(scene));
        DestroyMenuController();
        yield return Wait.For(WaitForPictures());
        FadeIn();
    }

    /// <summary>
    /// Fades out; once the screen is black the scene is read in one frame, built in the next and
    /// takes over in the one after, so none of it is seen (nor two of them in one long frame).
    /// Without a fade it is read and built at once, and takes over in the next frame.
    /// </summary>
    private IEnumerator<Wait> LoadUnderBlack(string scene)
    {
        var fading = useFade && GameWorld.Of(World).CameraFade is not null;
        var load = fading ? null : World.Scenes.LoadInBackground(scene);
        FadeOut();
        yield return Wait.Seconds(WAIT_FOR_ANIMATION_TIME + FADE_TIME);
        if (load is null)
        {
            load = World.Scenes.LoadInBackground(scene);
            load.AllowSceneActivation = false;
            yield return Wait.Until(() => load.Progress >= 0.9f);
            load.AllowSceneActivation = true;
        }
        yield return Wait.Until(() => load.IsDone);
    }

    /// <summary>Under black: one frame for the new scene to ask for its pictures, then until they are ready (or a few seconds passed).</summary>
    private IEnumerator<Wait> WaitForPictures()
    {
        yield return Wait.NextFrame;
        var giveUpAt = World.Time.Now + PICTURES_TIMEOUT;
        var renderer = World.Backend.Renderer;
        yield return Wait.Until(() => !renderer.Preparing || World.Time.Now >= giveUpAt);
    }

    public void GoToMenu()
    {
        if (Settings.allowMusic)
        {
            GameController.PlayMusic(Sound.GetMusic(Sound.MUSIC_MENU));
            GameController.SetMusicVolume(Settings.MUSIC_VOLUME_MENU);
        }
        StartSequence(LoadMenu());
    }

    private IEnumerator<Wait> LoadMenu()
    {
        Visit.currentSceneName = Settings.MENU_SCENE_NAME;
        yield return Wait.Seconds(MENU_LOAD_DELAY);
        yield return Wait.For(LoadUnderBlack(Settings.MENU_SCENE_NAME));
        var menu = AddMenuController();
        var visit = Visit;
        if (visit.IsInventionCompleted)
        {
            menu?.BuildAfterCompletion(visit.ReturnPageIndex, visit.InventionIndex);
            visit.IsInventionCompleted = false;
        }
        else if (menu is not null)
        {
            menu.SetCurrentPage(visit.ReturnPageIndex);
            menu.BuildMenu();
        }
        yield return Wait.For(WaitForPictures());
        FadeIn();
    }

    public void GoToFinale() => StartSequence(LoadFinaleOrCredits(Settings.FINALE_SCENE_NAME, withMusic: true));

    public void GoToCredits() => StartSequence(LoadFinaleOrCredits(Settings.CREDITS_SCENE_NAME, withMusic: false));

    private IEnumerator<Wait> LoadFinaleOrCredits(string sceneName, bool withMusic)
    {
        FadeOut();
        yield return Wait.Seconds(WAIT_FOR_ANIMATION_TIME + FADE_TIME);
        Visit.currentSceneName = sceneName;
        World.Scenes.Load(sceneName);
        while (World.ActiveScene.Name != sceneName) yield return Wait.NextFrame;
        DestroyMenuController();
        FadeIn();
        if (!withMusic) yield break;
        GameController.PlayMusic(Sound.GetMusic(Sound.MUSIC_FINALE));
        GameController.SetMusicVolume(Settings.MUSIC_VOLUME_MENU);
    }

    /// <summary>Records a completion at once, so a player who quits inside the invention keeps it.</summary>
    public void OnInventionEvent(InventionEventType type)
    {
        if (type != InventionEventType.Completed) return;
        var game = GameWorld.Of(World);
        game.Visit.IsInventionCompleted = true;
        Log.Info("Noting completion: " + World.ActiveScene.Name);
        game.Progress.RecordCompletion(game.Visit.InventionIndex);
    }

    private void FadeOut()
    {
        if (useFade) GameWorld.Of(World).CameraFade?.FadeOut(WAIT_FOR_ANIMATION_TIME, FADE_TIME);
    }

    private void FadeIn()
    {
        if (useFade) GameWorld.Of(World).CameraFade?.FadeIn(FADE_TIME);
    }

    private IMenuController? AddMenuController()
    {
        DestroyMenuController();
        _pageManager = GameWorld.Of(World).MenuController(Object);
        return _pageManager;
    }

    private void DestroyMenuController()
    {
        if (_pageManager is Component c) World.DestroyImmediate(c);
        _pageManager = null;
    }
}
