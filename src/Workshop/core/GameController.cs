using Workshop.Input;
using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// The persistent controller on "_GameController": survives every scene change, owns the effects
/// source and the music source, lets the music volume follow its target, carries the touch
/// listener and, when created in the menu, the scene manager and the camera fade overlay.
/// </summary>
public sealed class GameController : Component, IFrameUpdate
{
    public const string OBJECT_NAME = "_GameController";
    public const float MUSIC_VOLUME_SPEED = 0.5f;

    public static SceneManager? sceneManager => Game.SceneManager;
    public static CameraFade? cameraFade => Game.CameraFade;
    public static AudioSource? audioSource { get => Game.EffectsSource; set => Game.EffectsSource = value; }
    public static AudioSource? musicAudioSource => Game.MusicSource;

    private static GameWorld Game => GameWorld.Current;

    /// <summary>The menu's sprite atlas with one icon per invention scene name (set in the template).</summary>
    public Atlas? mainMenuAtlas;

    /// <summary>The pictures of the older settings window's switches, on and off, from the switch's own atlas.</summary>
    public string toggleOn = "SettingsToggleOn";
    public string toggleOff = "SettingsToggleOff";

    public static float TargetMusicVolume => Game.TargetMusicVolume;

    protected internal override void OnCreated()
    {
        var game = GameWorld.Of(World);
        World.KeepAcrossLoads(Object);
        game.Controller = this;
        Object.AddComponent<TouchListener>();
        if (World.Device.IsDebugBuild)
            SanityChecker.SanityCheckIcons(mainMenuAtlas?.Elements.Select(e => e.Name) ?? []);
        Settings.ReadStoredSettings();
        AddAudioSources();
        if (World.ActiveScene.Name == Settings.MENU_SCENE_NAME)
        {
            game.SceneManager = Object.AddComponent<SceneManager>();
            game.CameraFade = CameraFade.Create(World);
        }
    }

    /// <summary>
    /// The template may carry the two sources (effects first, music second) with their mixer
    /// groups; whatever it lacks is added here.
    /// </summary>
    private void AddAudioSources()
    {
        var game = GameWorld.Of(World);
        var sources = Object.GetComponents<AudioSource>();
        var effects = game.EffectsSource = sources.Count > 0 ? sources[0] : Object.AddComponent<AudioSource>();
        var music = game.MusicSource = sources.Count > 1 ? sources[1] : Object.AddComponent<AudioSource>();
        effects.PlayOnAwake = false;
        music.Loop = true;
        music.PlayOnAwake = false;
    }

    public void OnFrame(float deltaTime)
    {
        var game = GameWorld.Of(World);
        if (game.MusicSource is not { } music) return;
        var volume = music.Volume;
        var target = game.TargetMusicVolume;
        if (MathF.Abs(volume - target) < 1e-6f) return;
        var step = MUSIC_VOLUME_SPEED * deltaTime;
        music.Volume = volume < target ? MathF.Min(volume + step, target) : MathF.Max(volume - step, target);
    }

    /// <summary>Plays a clip once on the effects source; the length lets callers time speech and animations.</summary>
    public static float PlaySound(AudioClip? clip)
    {
        if (clip is null) return 0f;
        audioSource?.PlayOneShot(clip);
        return clip.Length;
    }

    /// <summary>Music plays only when switched on, except in the finale.</summary>
    public static void PlayMusic(AudioClip? clip)
    {
        if (!Settings.allowMusic && World.Current.ActiveScene.Name != Settings.FINALE_SCENE_NAME) return;
        if (musicAudioSource is not { } music) return;
        if (music.Clip != clip)
        {
            music.Stop();
            music.Clip = clip;
            music.Play();
        }
        else if (!music.IsPlaying) music.Play();
    }

    public static void StopMusic() => musicAudioSource?.Stop();

    /// <summary>The volume follows over the next frames at <see cref="MUSIC_VOLUME_SPEED"/> per second.</summary>
    public static void SetMusicVolume(float volume) => Game.TargetMusicVolume = volume;

    /// <summary>The scene being shown or being moved to.</summary>
    public static string GetCurrentSceneName() =>
        sceneManager is null ? World.Current.ActiveScene.Name : SceneManager.currentSceneName;

    public static bool HasConnection() => World.Current.Device.InternetReachable;
}
