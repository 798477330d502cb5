using Workshop.Audio;
using Workshop.Input;
using Workshop.Localizing;
using Workshop.Menu;
using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// Everything the running game keeps between frames and scenes, for one world: the child's
/// progress, the player's settings, the visit under way, the event hubs and the single live
/// instances. The game's static names (<c>InputManager.Instance</c>, <c>Settings.languageUsed</c>,
/// <c>SceneManager.willCompletingInventionYieldAStar</c> ...) resolve to the current world's
/// state here, so a new world starts fresh and worlds on different threads never meet.
/// </summary>
public sealed class GameWorld
{
    private GameWorld(World world)
    {
        World = world;
        Progress = new Progress(world);
    }

    /// <summary>The game state of the world running on this thread.</summary>
    public static GameWorld Current => Of(World.Current);

    public static GameWorld Of(World world) => world.Extension(static w => new GameWorld(w));

    public World World { get; }

    /// <summary>The only reader and writer of completions.</summary>
    public Progress Progress { get; }

    public PlayerSettings PlayerSettings { get; } = new();

    public Visit Visit { get; } = new();

    // ----- event hubs -----

    public GameEventManager GameEvents { get; } = new();
    public WindowEventManager WindowEvents { get; } = new();
    public InputManager Input { get; } = new();
    public TouchManager Touches { get; } = new();
    public LayerMaster Layers { get; } = new();
    public TagMaster Tags { get; } = new();
    public RaycastMagic Raycasts { get; } = new();

    /// <summary>The splash was skipped by a press.</summary>
    public Action? SplashSkipped;

    /// <summary>The text language changed.</summary>
    public Action<SystemLanguage>? TextLanguageChanged;

    // ----- made on first use -----

    /// <summary>Read from its data asset on first use.</summary>
    public AppSettings? AppSettings;

    /// <summary>The XML text service, started on first use.</summary>
    public Localization? Localization;

    // ----- single live instances; each clears its slot when destroyed -----

    public Fade? Fade;
    public SuperWidescreenSupport? Widescreen;
    public AudioManager? AudioManager;
    public AdvancedAudioManager? AdvancedAudioManager;
    public SimpleAudioManager? SimpleAudioManager;
    public AndroidBackButtonListener? BackButtonListener;

    // ----- the persistent controller and what it carries -----

    /// <summary>Empty when an invention scene runs on its own.</summary>
    public GameController? Controller;
    public SceneManager? SceneManager;
    public CameraFade? CameraFade;
    public AudioSource? EffectsSource;
    public AudioSource? MusicSource;
    public float TargetMusicVolume = 1f;

    /// <summary>Adds the menu's page controller to the persistent object each time the menu is entered.</summary>
    public Func<SceneObject, IMenuController> MenuController = static obj => obj.AddComponent<PageManager>();

    // ----- smaller shared state -----

    /// <summary>Any invention component's reset ends the running volume fades; a run's start clears it.</summary>
    public bool StopAllSoundFades;

    /// <summary>Whether the scenes' own back-key bindings react to the key.</summary>
    public bool BackKeyBindingsActive = true;

    /// <summary>Once passed, the parental gates stay open until any gate is destroyed.</summary>
    public bool ParentalGateUnlocked;
    public int ParentalGateFailedInARow;
    /// <summary>Game time until which the gates stay shut after too many failed answers.</summary>
    public double ParentalGateShutUntil = double.NegativeInfinity;

    /// <summary>The menu's page area that cuts its pages and the icons' sparkles.</summary>
    public ClipArea? MenuClipping;

    /// <summary>The gradient materials by name, shared by everything drawn with one.</summary>
    public Dictionary<string, GradientMaterial> GradientMaterials { get; } = new(StringComparer.Ordinal);
}
