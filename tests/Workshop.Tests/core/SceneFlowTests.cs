using Workshop.Core;
using Workshop.Input;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Core;

/// <summary>Stands in for the menu's page controller and records how the scene manager drives it.</summary>
public sealed class RecordingMenu : Component, IMenuController
{
    public static readonly List<string> Calls = [];
    public void SetCurrentPage(int pageIndex) => Calls.Add($"page {pageIndex}");
    public void BuildMenu() => Calls.Add("build");
    public void BuildAfterCompletion(int returnPageIndex, int completedInventionIndex) => Calls.Add($"after completion {returnPageIndex} {completedInventionIndex}");
}

public class SceneFlowTests : GameTest
{
    private readonly string _root;
    private readonly World _world;

    public SceneFlowTests()
    {
        _root = Game.TempFolder("workshop-flow-").Root;
        var shipped = AssetRoot.Find();
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "music"));
        foreach (var asset in new[] { "_GameController.template.json", "AdvancedAudioManager.template.json", "Pooled2DAudioSource.template.json", "Pooled3DAudioSource.template.json", "BC2_MasterMixer.mixer.json" })
            File.Copy(Path.Combine(shipped, asset), Path.Combine(_root, asset));
        File.Copy(Path.Combine(shipped, "Scenes", "Menu.scene.json"), Path.Combine(_root, "Scenes", "Menu.scene.json"));
        foreach (var music in new[] { "MenuMusic", "FinaleMusic" })
            File.Copy(Path.Combine(shipped, "music", music + ".ogg"), Path.Combine(_root, "music", music + ".ogg"));
        foreach (var scene in new[] { "InventionSailor", "InventionPhone", "InventionFinale", "Finale", "Credits" })
            File.WriteAllText(Path.Combine(_root, "Scenes", scene + ".scene.json"), $$"""{ "objects": [ { "name": "{{scene}}Root" } ] }""");

        RecordingMenu.Calls.Clear();
        _world = Game.Start(_root);
        GameWorld.Of(_world).MenuController = obj => obj.AddComponent<RecordingMenu>();
    }

    private SceneManager StartInMenu()
    {
        _world.Scenes.LoadNow("Menu");
        Game.Step();
        return GameController.sceneManager!;
    }

    private static float MusicVolume => GameController.musicAudioSource!.Volume;
    private static string? MusicClip => GameController.musicAudioSource!.IsPlaying ? GameController.musicAudioSource.Clip?.Name : null;
    private static float FadeAlpha => GameController.cameraFade!.Alpha;

    [Fact]
    public void The_menu_creates_one_persistent_controller_that_starts_the_menu()
    {
        var manager = StartInMenu();
        var controller = _world.Find("_GameController")!;

        Assert.Same(controller.GetComponent<GameController>(), Settings.gameController);
        Assert.Null(controller.Scene); // kept across loads
        Assert.NotNull(controller.GetComponent<TouchListener>());
        Assert.Same(manager, controller.GetComponent<SceneManager>());
        Assert.Equal(2, controller.GetComponents<AudioSource>().Count);
        Assert.True(GameController.musicAudioSource!.Loop);
        Assert.Equal(("MenuMusic", 0.75f), (MusicClip, GameController.TargetMusicVolume));
        Assert.Equal(["page 0", "build"], RecordingMenu.Calls);
        Assert.Equal(0f, FadeAlpha);

        _world.Scenes.LoadNow("Menu");
        Game.Step();
        Assert.Single(_world.AllObjects(), o => o.Name == "_GameController");
        Assert.Single(_world.AllObjects(), o => o.Name == "CameraFade");
    }

    [Fact]
    public void A_controller_created_outside_the_menu_has_no_scene_manager_and_names_the_loaded_scene()
    {
        File.WriteAllText(Path.Combine(_root, "Scenes", "InventionSailor.scene.json"),
            """{ "objects": [ { "name": "Init", "components": [ { "type": "GameControllerInitializer" } ] } ] }""");
        _world.Scenes.LoadNow("InventionSailor");
        Assert.NotNull(Settings.gameController);
        Assert.Null(GameController.sceneManager);
        Assert.Null(GameController.cameraFade);
        Assert.Equal("InventionSailor", GameController.GetCurrentSceneName());
    }

    [Fact]
    public void The_controller_reads_the_stored_settings_and_mirrors_the_language()
    {
        _world.Preferences.SetInt(Settings.StoredKeys.ALLOW_MUSIC, 0);
        _world.Preferences.SetString(Settings.StoredKeys.LANGUAGE, "ru");
        StartInMenu();
        Assert.False(Settings.allowMusic);
        Assert.Equal(BaseComponentsSettings.Language.ru, BaseComponentsSettings.languageUsed);
        Assert.Null(MusicClip); // music off: the menu starts silent
    }

    [Theory]
    [InlineData(0.75f, 0.25f, 0.5, 0.5f)]
    [InlineData(0.75f, 0.25f, 1.0, 0.25f)]
    [InlineData(0.75f, 0.25f, 3.0, 0.25f)]
    [InlineData(0.25f, 0.75f, 0.5, 0.5f)]
    [InlineData(0.25f, 0.75f, 2.0, 0.75f)]
    [InlineData(0.0f, 0.25f, 0.25, 0.125f)]
    public void The_music_volume_follows_its_target_at_half_a_unit_per_second_and_stops_there(float from, float target, double seconds, float expected)
    {
        StartInMenu();
        GameController.musicAudioSource!.Volume = from;
        GameController.SetMusicVolume(target);
        var start = _world.Time.Now;
        while (_world.Time.Now - start < seconds - 1e-9)
        {
            Game.Step();
            Assert.True(target > from ? MusicVolume <= target : MusicVolume >= target, $"{MusicVolume} passed {target}");
        }
        Assert.Equal(expected, MusicVolume, 4);
    }

    private sealed record Frame(double Time, float Alpha, string Scene, bool HasMenuController);

    /// <summary>Runs frames for some seconds and notes, after each, the fade, the scene and the menu controller.</summary>
    private List<Frame> Record(SceneManager manager, double seconds)
    {
        var start = _world.Time.Now;
        var frames = new List<Frame>();
        while (_world.Time.Now - start < seconds - 1e-9)
        {
            Game.Step();
            frames.Add(new Frame(_world.Time.Now - start, FadeAlpha, _world.ActiveScene.Name, manager.PageManager is not null));
        }
        return frames;
    }

    private static double TimeOfFirst(List<Frame> frames, Func<Frame, bool> match) => frames.First(match).Time;

    /// <summary>The frame where the fade stops rising and starts falling.</summary>
    private static double FadeTurn(List<Frame> frames)
    {
        for (var i = 1; i < frames.Count; i++) if (frames[i].Alpha < frames[i - 1].Alpha) return frames[i].Time;
        return double.NaN;
    }

    private const double OneFrame = GameTime.FixedStep + 1e-6;

    /// <summary>
    /// A frame's scene is the one in place after it, so the new scene's first drawn frame is the
    /// one after the change: both it and the old scene's last frame are fully black. The scene is
    /// read in the frame the fade-out ends, built in the next and takes over in the one after.
    /// </summary>
    private static void AssertSceneChangedUnderBlack(List<Frame> frames, string scene, double fadeOutEnds)
    {
        var change = frames.FindIndex(f => f.Scene == scene);
        Assert.True(change >= 0 && change + 1 < frames.Count, $"{scene} never came in");
        Assert.InRange(frames[change].Time, fadeOutEnds - 1e-6, fadeOutEnds + 2 * OneFrame);
        Assert.Equal((1f, 1f), (frames[change].Alpha, frames[change + 1].Alpha));
    }

    /// <summary>The headless backend whose renderer says it is preparing pictures until told otherwise.</summary>
    private sealed class PreparingBackend : IBackend, IRenderer
    {
        private readonly Workshop.Platform.Headless.HeadlessBackend _headless = new();
        public bool Preparing { get; set; } = true;
        public void Draw(World world) { }
        public IRenderer Renderer => this;
        public IAudioOutput Audio => _headless.Audio;
        public IInputSource Input => _headless.Input;
        public bool CloseRequested => false;
        public bool HasWindow => false;
        public void Minimize() { }
        public bool SaveScreenshot(string file) => false;
        public void Dispose() => _headless.Dispose();
    }

    [Fact]
    public void The_fade_in_waits_under_black_while_the_new_scenes_pictures_are_made_ready()
    {
        var backend = new PreparingBackend { Preparing = false };
        var world = Game.Start(_root, backend: backend);
        world.Scenes.LoadNow("Menu");
        Game.Step();
        var manager = GameController.sceneManager!;
        backend.Preparing = true;
        manager.GoToInvention(0, 0, true, false);

        Game.StepSeconds(1.0);
        Assert.Equal(("InventionSailor", 1f), (world.ActiveScene.Name, FadeAlpha));
        backend.Preparing = false;
        Game.Step(2);
        Assert.True(FadeAlpha < 1f);
        Game.StepSeconds(0.45);
        Assert.Equal(0f, FadeAlpha);
    }

    [Fact]
    public void Pictures_that_never_get_ready_hold_the_black_for_five_seconds_at_most()
    {
        var backend = new PreparingBackend { Preparing = false };
        var world = Game.Start(_root, backend: backend);
        world.Scenes.LoadNow("Menu");
        Game.Step();
        backend.Preparing = true;
        GameController.sceneManager!.GoToInvention(0, 0, true, false);
        Game.StepSeconds(5.3);
        Assert.Equal(1f, FadeAlpha);
        Game.StepSeconds(0.3);
        Assert.True(FadeAlpha < 1f);
    }

    [Fact]
    public void Going_to_an_invention_names_it_at_once_fades_out_loads_then_fades_in()
    {
        var manager = StartInMenu();
        RecordingMenu.Calls.Clear();

        manager.GoToInvention(5, 2, true, false);
        Assert.Equal(("InventionPhone", "Menu"), (GameController.GetCurrentSceneName(), _world.ActiveScene.Name));
        Assert.Equal(0.25f, GameController.TargetMusicVolume);

        var frames = Record(manager, 1.0);
        // The menu stays while the screen fades out; the invention takes over only on black.
        Assert.Equal("Menu", frames[0].Scene);
        Assert.InRange(frames.First(f => f.Time >= 0.2 - 1e-6).Alpha, 0.45f, 0.55f);
        AssertSceneChangedUnderBlack(frames, "InventionPhone", 0.4);
        // Then the menu controller goes and the fade turns back.
        Assert.InRange(FadeTurn(frames), 0.4 - 1e-6, 0.4 + 4 * OneFrame);
        Assert.InRange(TimeOfFirst(frames, f => !f.HasMenuController), 0.4 - 1e-6, 0.4 + 3 * OneFrame);
        Assert.InRange(TimeOfFirst(frames, f => f.Time > 0.5 && f.Alpha == 0), 0.8 - OneFrame, 0.8 + 3 * OneFrame);
        Assert.Empty(RecordingMenu.Calls);
        Assert.Equal("MenuMusic", MusicClip); // the music keeps playing, quieter
        Assert.Equal((2, 5, true, false), (manager.ReturnPageIndex, manager.CurrentInventionIndex, SceneManager.willCompletingInventionYieldAStar, SceneManager.willCompletingInventionUnlocksBonus));
    }

    [Fact]
    public void The_scene_is_read_only_once_the_screen_is_black()
    {
        // Reading a big scene file takes a long frame: seen while the screen still fades, it stutters.
        var manager = StartInMenu();
        manager.GoToInvention(5, 2, true, false);
        var fading = Record(manager, 0.3);
        Assert.InRange(fading[^1].Alpha, 0.6f, 0.9f);
        File.WriteAllText(Path.Combine(_root, "Scenes", "InventionPhone.scene.json"), """{ "objects": [ { "name": "ReadUnderBlack" } ] }""");

        var frames = Record(manager, 0.5);
        AssertSceneChangedUnderBlack(frames, "InventionPhone", 0.1);
        Assert.Equal(["ReadUnderBlack"], _world.ActiveScene.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void The_bonus_invention_silences_the_music_and_the_way_back_brings_it_to_menu_volume()
    {
        var manager = StartInMenu();
        manager.GoToInvention(36, 9, false, true);
        Assert.Equal(0f, GameController.TargetMusicVolume);
        Game.StepSeconds(2);
        Assert.Equal(0f, MusicVolume, 4);
        Assert.True(SceneManager.willCompletingInventionUnlocksBonus);

        manager.GoToMenu();
        Assert.Equal(0.75f, GameController.TargetMusicVolume);
        Game.StepSeconds(1);
        Assert.Equal(0.5f, MusicVolume, 3);
    }

    [Fact]
    public void Going_back_to_the_menu_waits_fades_out_loads_and_rebuilds_on_the_page_left()
    {
        var manager = StartInMenu();
        manager.GoToInvention(0, 3, true, false);
        Game.StepSeconds(1);
        RecordingMenu.Calls.Clear();

        manager.GoToMenu();
        Assert.Equal("Menu", GameController.GetCurrentSceneName());
        var frames = Record(manager, 1.6);
        // 0.6 s of waiting, then the load and the fade-out start together; the menu takes over on black.
        Assert.Equal(0f, frames.Where(f => f.Time < 0.6 - 1e-6).Max(f => f.Alpha));
        Assert.InRange(TimeOfFirst(frames, f => f.Alpha > 0), 0.6 - 1e-6, 0.6 + OneFrame);
        AssertSceneChangedUnderBlack(frames, "Menu", 1.0);
        // After the fade-out the new menu controller is built on the page left, and the fade turns back.
        Assert.InRange(TimeOfFirst(frames, f => f.HasMenuController), 1.0 - 1e-6, 1.0 + 3 * OneFrame);
        Assert.InRange(FadeTurn(frames), 1.0 - 1e-6, 1.0 + 4 * OneFrame);
        Assert.Equal(["page 3", "build"], RecordingMenu.Calls);
        Assert.Equal(0f, frames[^1].Alpha);
    }

    [Fact]
    public void A_completion_is_stored_at_once_and_the_menu_is_rebuilt_with_its_rewards()
    {
        var manager = StartInMenu();
        manager.GoToInvention(5, 1, true, false);
        Game.StepSeconds(1);

        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.Untyped);
        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.CompletedAndAnimationDone);
        Assert.False(_world.Preferences.HasKey("ZK3_INV5"));
        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.Completed);
        Assert.Equal(1, _world.Preferences.GetInt("ZK3_INV5"));
        Assert.True(SceneManager.IsCurrentInventionCompleted);
        Assert.Single(Game.Log.Containing("Noting completion: InventionPhone"));
        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.Completed);
        Assert.Equal(1, _world.Preferences.GetInt("ZK3_INV5"));
        Assert.Equal(["ZK3_INV5"], _world.Preferences.Keys.Where(k => k.StartsWith("ZK3_INV", StringComparison.Ordinal)));

        RecordingMenu.Calls.Clear();
        manager.GoToMenu();
        Game.StepSeconds(1.1);
        Assert.Equal(["after completion 1 5"], RecordingMenu.Calls);
        Assert.False(SceneManager.IsCurrentInventionCompleted);
    }

    [Fact]
    public void With_music_off_the_way_back_leaves_the_invention_volume_and_plays_nothing()
    {
        _world.Preferences.SetInt(Settings.StoredKeys.ALLOW_MUSIC, 0);
        var manager = StartInMenu();
        manager.GoToInvention(0, 0, true, false);
        Game.StepSeconds(1);
        manager.GoToMenu();
        Game.StepSeconds(2);
        Assert.Equal(0.25f, GameController.TargetMusicVolume);
        Assert.Null(MusicClip);
    }

    [Theory]
    [InlineData(true, "FinaleMusic")]
    [InlineData(false, "FinaleMusic")] // the finale plays its music even when music is off
    public void The_finale_fades_out_before_it_is_named_and_loaded_then_plays_its_music(bool musicOn, string expectedMusic)
    {
        _world.Preferences.SetInt(Settings.StoredKeys.ALLOW_MUSIC, musicOn ? 1 : 0);
        var manager = StartInMenu();
        manager.GoToInvention(36, 9, false, true);
        Game.StepSeconds(1);

        manager.GoToFinale();
        Assert.Equal("InventionFinale", GameController.GetCurrentSceneName());
        Game.StepSeconds(0.35);
        Assert.Equal("InventionFinale", _world.ActiveScene.Name);
        Game.StepSeconds(0.1);
        Assert.Equal(("Finale", "Finale"), (GameController.GetCurrentSceneName(), _world.ActiveScene.Name));
        Game.Step(2);
        Assert.Equal((expectedMusic, 0.75f), (MusicClip, GameController.TargetMusicVolume));
        Game.StepSeconds(0.45);
        Assert.Equal(0f, FadeAlpha);
    }

    [Fact]
    public void The_credits_change_no_music()
    {
        var manager = StartInMenu();
        manager.GoToCredits();
        Game.StepSeconds(1);
        Assert.Equal("Credits", _world.ActiveScene.Name);
        Assert.Null(manager.PageManager);
        Assert.Equal(("MenuMusic", 0.75f), (MusicClip, GameController.TargetMusicVolume));
    }

    [Fact]
    public void A_missing_music_clip_is_reported_by_name_and_stops_what_played()
    {
        StartInMenu();
        GameController.PlayMusic(Workshop.Narration.Sound.GetMusic("NoSuchTune"));
        Assert.Single(Game.Log.Containing("Quillhaven: Music attempted loading, but was not found: NoSuchTune"));
        Assert.Null(MusicClip);
    }

    [Fact]
    public void A_sound_plays_over_another_and_tells_its_length()
    {
        StartInMenu();
        var a = AudioClip.Create("a", 1.25f);
        var b = AudioClip.Create("b", 0.5f);
        Assert.Equal(1.25f, GameController.PlaySound(a));
        Assert.Equal(0.5f, GameController.PlaySound(b));
        Assert.True(GameController.audioSource!.IsPlaying);
        Game.StepSeconds(0.75);
        Assert.True(GameController.audioSource.IsPlaying);
        Game.StepSeconds(0.6);
        Assert.False(GameController.audioSource.IsPlaying);
    }
}
