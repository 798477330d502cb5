using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// The maker's logo: plays its sound sequence (two jumps, the jingle, eight rising plops with a
/// balloon, a chime), preloads the scene after the logo, and moves on when the sequence ends or
/// at the first press. Moving on fades the jingle out at 8 volume units per second and the
/// screen to black over <see cref="fadeTime"/>, then lets the preloaded scene in.
/// </summary>
public sealed class LogoLogic : Component, IFrameUpdate
{
    public const string SOUND_FOLDER = "Logo/Sounds/";
    public const float SOUND_FADE_SPEED = 8f;

    /// <summary>Pitch and following wait of each plop.</summary>
    private static readonly (float Pitch, float Wait)[] Plops =
    [
        (0.7f, 0.3f), (0.8f, 0.3f), (0.9f, 0.18f), (1.0f, 0.1f),
        (1.05f, 0.15f), (1.1f, 0.18f), (1.2f, 0.28f), (1.3f, 0.21f),
    ];

    /// <summary>The plop with which the balloon goes up.</summary>
    private const int BALLOON_PLOP = 1;

    public AudioSource? audioSource;
    public AudioSource? balloonAudioSource;
    public AudioClip? balloon;
    public AudioClip? makersJingle;
    public AudioClip? firstJump;
    public AudioClip? secondJump;
    public AudioClip? plop;
    public AudioClip? chime;
    public float fadeTime = 0.5f;
    public bool alreadyTransitioning;

    private SceneLoadOperation? loadStartScene;
    private SequenceHandle? logoSoundRoutine;

    /// <summary>The sound sequence has run to its end.</summary>
    public bool SoundSequenceEnded { get; private set; }

    protected internal override void OnFirstFrame()
    {
        loadStartScene = World.Scenes.LoadInBackground(AppSettings.Instance.afterLogoScene);
        loadStartScene.AllowSceneActivation = false;
        audioSource = Object.AddComponent<AudioSource>();
        balloonAudioSource = Object.AddComponent<AudioSource>();
        balloon = LoadClip("Ballong3");
        makersJingle = LoadClip("Quillhaven");
        firstJump = LoadClip("Q-hopp1");
        secondJump = LoadClip("Q-hopp2");
        plop = LoadClip("PopZ");
        chime = LoadClip("KlockspelBlomma1");
        logoSoundRoutine = StartSequence(LogoSounds());
    }

    private AudioClip? LoadClip(string name)
    {
        var clip = World.Resources.Load<AudioClip>(SOUND_FOLDER + name);
        if (clip is null) Log.Warning($"Quillhaven: logo sound \"{SOUND_FOLDER}{name}\" was not found.");
        return clip;
    }

    private IEnumerator<Wait> LogoSounds()
    {
        // Each wait counts from the sequence's start, so frame steps do not add up over the 6.19 s.
        var start = World.Time.Now;
        var at = 0.0;
        Wait After(float seconds)
        {
            at += seconds;
            var due = start + at;
            return Wait.Until(() => World.Time.Now >= due - 1e-6);
        }

        yield return After(0.09f);
        audioSource!.PlayOneShot(firstJump);
        yield return After(0.4f);
        audioSource.PlayOneShot(secondJump);
        yield return After(0.4f);
        audioSource.PlayOneShot(makersJingle);
        yield return After(1.6f);
        for (var i = 0; i < Plops.Length; i++)
        {
            audioSource.Pitch = Plops[i].Pitch;
            audioSource.PlayOneShot(plop);
            if (i == BALLOON_PLOP)
            {
                balloonAudioSource!.Pitch = 1.5f;
                balloonAudioSource.PlayOneShot(balloon);
            }
            yield return After(Plops[i].Wait);
        }
        audioSource.PlayOneShot(chime);
        yield return After(2f);
        SoundSequenceEnded = true;
        StartTransition();
    }

    public void OnFrame(float deltaTime)
    {
        if (alreadyTransitioning) return;
        var input = World.Input;
        var pressed = input.GetMouseButtonDown(MouseButton.Left) || (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began);
        if (pressed) StartTransition();
    }

    /// <summary>Runs once; later requests are ignored.</summary>
    public void StartTransition()
    {
        if (alreadyTransitioning) return;
        alreadyTransitioning = true;
        if (!SoundSequenceEnded && logoSoundRoutine is { IsRunning: true }) StartSequence(FadeOutSound());
        Fade.FadeScreen(0, 1, fadeTime, Color.Black, () =>
        {
            if (loadStartScene is not null) loadStartScene.AllowSceneActivation = true;
        });
    }

    /// <summary>Cuts the jingle short; the balloon is left to ring out.</summary>
    private IEnumerator<Wait> FadeOutSound()
    {
        while (audioSource!.Volume > 0)
        {
            audioSource.Volume -= SOUND_FADE_SPEED * World.Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        StopSequence(logoSoundRoutine);
    }
}
