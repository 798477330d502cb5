using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// Moves the player between the menu, the inventions, the finale and the credits: fades the
/// screen out and in, sets the music and its volume for each scene, remembers the invention
/// being played and the menu page to return to, and stores a completion the moment the
/// invention reports it. Lives on the persistent controller when that was created in the menu.
/// </summary>
public sealed class SceneManager : Component
{
    /// <summary>The menu's page controller type, found by name so the menu can come and go on its own.</summary>
    public const string MENU_CONTROLLER_TYPE = "PageManager";
    internal static string menuControllerType = MENU_CONTROLLER_TYPE;

    public static string currentSceneName = Settings.MENU_SCENE_NAME;
    private static bool _isCurrentInventionCompleted;
    public static bool willCompletingInventionYieldAStar = true;
    public static bool willCompletingInventionUnlocksBonus;
    public static float FADE_TIME = 0.4f;
    public static float WAIT_FOR_ANIMATION_TIME = 0.0f;

    /// <summary>Stands in for an invention whose scene is not built yet; its home button leads back.</summary>
    public const string PLACEHOLDER_SCENE_NAME = "InventionPlaceholder";

    /// <summary>Before the menu load starts, so the button's own animation can finish.</summary>
    private const float MENU_LOAD_DELAY = 0.6f;

    /// <summary>The longest a fade-in waits under black for the new scene's pictures.</summary>
    private const float PICTURES_TIMEOUT = 5f;

    public bool useFade = true;
    private IMenuController? _pageManager;
    private int _returnPageIndex;
    private int _currentInventionIndex;
    private bool _warnedNoMenu;

    public static bool IsCurrentInventionCompleted => _isCurrentInventionCompleted;
    public int ReturnPageIndex => _returnPageIndex;
    public int CurrentInventionIndex => _currentInventionIndex;
    public IMenuController? PageManager => _pageManager;

    protected internal override void OnCreated()
    {
        GameEventManager.Instance.InventionEvent += OnInventionEvent;
        World.Backend.Renderer.KeepPicturesOfScene(Settings.MENU_SCENE_NAME);
        GameController.PlayMusic(Sound.GetMusic(Sound.MUSIC_MENU));
        GameController.SetMusicVolume(Settings.MUSIC_VOLUME_MENU);
        currentSceneName = Settings.MENU_SCENE_NAME;
        if (AddMenuController() is { } menu)
        {
            menu.SetCurrentPage(_returnPageIndex);
            menu.BuildMenu();
        }
        _isCurrentInventionCompleted = false;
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
            Log.Error($"Quillhaven: no invention at index {inventionIndex}; staying in {currentSceneName}.");
            return;
        }
        _returnPageIndex = returnPageIndex;
        _currentInventionIndex = inventionIndex;
        willCompletingInventionYieldAStar = completionShouldYieldStar;
        willCompletingInventionUnlocksBonus = completingInventionUnlocksBonus;
        var sceneName = BuildSettings.FULL_INVENTION_ORDER[inventionIndex];
        GameController.SetMusicVolume(sceneName == BuildSettings.INVENTION_BONUS ? 0f : Settings.MUSIC_VOLUME_INVENTION);
        StartSequence(LoadInvention(sceneName));
    }

    private IEnumerator<Wait> LoadInvention(string sceneName)
    {
        currentSceneName = sceneName;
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
    /// Fades out; once the screen is black the scene is read in one frame and takes over in the
    /// next, so neither the reading nor the building is seen (nor both in one long frame).
    /// Without a fade it is read and takes over at once.
    /// </summary>
    private IEnumerator<Wait> LoadUnderBlack(string scene)
    {
        var fading = useFade && GameController.cameraFade is not null;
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
        currentSceneName = Settings.MENU_SCENE_NAME;
        yield return Wait.Seconds(MENU_LOAD_DELAY);
        yield return Wait.For(LoadUnderBlack(Settings.MENU_SCENE_NAME));
        var menu = AddMenuController();
        if (_isCurrentInventionCompleted)
        {
            menu?.BuildAfterCompletion(_returnPageIndex, _currentInventionIndex);
            _isCurrentInventionCompleted = false;
        }
        else if (menu is not null)
        {
            menu.SetCurrentPage(_returnPageIndex);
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
        currentSceneName = sceneName;
        World.Scenes.Load(sceneName);
        while (World.ActiveScene.Name != sceneName) yield return Wait.NextFrame;
        DestroyMenuController();
        FadeIn();
        if (!withMusic) yield break;
        GameController.PlayMusic(Sound.GetMusic(Sound.MUSIC_FINALE));
        GameController.SetMusicVolume(Settings.MUSIC_VOLUME_MENU);
    }

    /// <summary>Stores a completion at once, so a player who quits inside the invention keeps it.</summary>
    public void OnInventionEvent(InventionEventType type)
    {
        if (type != InventionEventType.Completed) return;
        _isCurrentInventionCompleted = true;
        Log.Info("Noting completion: " + World.ActiveScene.Name);
        World.Preferences.SetInt(Settings.StoredKeys.InventionCompleted(_currentInventionIndex), 1);
    }

    private void FadeOut()
    {
        if (useFade) GameController.cameraFade?.FadeOut(WAIT_FOR_ANIMATION_TIME, FADE_TIME);
    }

    private void FadeIn()
    {
        if (useFade) GameController.cameraFade?.FadeIn(FADE_TIME);
    }

    private IMenuController? AddMenuController()
    {
        DestroyMenuController();
        var type = ComponentTypes.Find(menuControllerType);
        if (type is null || !typeof(IMenuController).IsAssignableFrom(type))
        {
            if (!_warnedNoMenu) Log.Warning($"Quillhaven: there is no menu controller {menuControllerType} to build the menu with.");
            _warnedNoMenu = true;
            return null;
        }
        _pageManager = (IMenuController)Object.AddComponent(type);
        return _pageManager;
    }

    private void DestroyMenuController()
    {
        if (_pageManager is Component c) World.DestroyImmediate(c);
        _pageManager = null;
    }

    internal static void ResetForTests()
    {
        currentSceneName = Settings.MENU_SCENE_NAME;
        _isCurrentInventionCompleted = false;
        willCompletingInventionYieldAStar = true;
        willCompletingInventionUnlocksBonus = false;
        FADE_TIME = 0.4f;
        WAIT_FOR_ANIMATION_TIME = 0.0f;
        menuControllerType = MENU_CONTROLLER_TYPE;
    }
}
