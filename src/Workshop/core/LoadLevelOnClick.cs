using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// A splash screen's loader: fades in, preloads <see cref="nextLevel"/>, and after
/// <see cref="loadLevelAfterSeconds"/> or at a press (when <see cref="clickToSkip"/>) fades out
/// and lets the next scene in. Loads once.
/// </summary>
public sealed class LoadLevelOnClick : Component, IFrameUpdate
{
    public string nextLevel = "";
    public bool clickToSkip = true;
    public float loadLevelAfterSeconds = 2.0f;
    public bool fadeOut = true;
    public float fadeOutTime = 0.5f;
    public Color fadeOutColor = Color.Black;
    public bool fadeIn = true;
    public float fadeInTime = 0.5f;
    public Color fadeInColor = Color.Black;
    public bool isLoading;
    public float elapsedTime;
    private SceneLoadOperation? loadLevelOperation;

    /// <summary>Raised when the child skips the splash; empty until someone subscribes.</summary>
    public static event Action? onSkipEvent
    {
        add => GameWorld.Current.SplashSkipped += value;
        remove => GameWorld.Current.SplashSkipped -= value;
    }

    protected internal override void OnFirstFrame()
    {
        if (fadeIn) Fade.FadeScreen(1, 0, fadeInTime, fadeInColor, null);
        loadLevelOperation = World.Scenes.LoadInBackground(nextLevel);
        loadLevelOperation.AllowSceneActivation = false;
    }

    public void OnFrame(float deltaTime)
    {
        if (isLoading || loadLevelOperation is null) return;
        var input = World.Input;
        var skip = clickToSkip && (input.GetMouseButtonDown(MouseButton.Left) || (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began));
        if (elapsedTime >= loadLevelAfterSeconds || skip)
        {
            if (skip) GameWorld.Of(World).SplashSkipped?.Invoke();
            isLoading = true;
            if (fadeOut) StartSequence(FadeOutThenActivate());
            else loadLevelOperation.AllowSceneActivation = true;
        }
        elapsedTime += deltaTime;
    }

    /// <summary>
    /// A skip while the fade-in still runs would have its fade-out dropped by the fader, and with
    /// it the step that lets the next scene in; so the fade-out waits for the fader to be idle.
    /// </summary>
    private IEnumerator<Wait> FadeOutThenActivate()
    {
        var game = GameWorld.Of(World);
        yield return Wait.Until(() => game.Fade is not { IsDestroyed: false, fading: true });
        var operation = loadLevelOperation!;
        Fade.FadeScreen(0, 1, fadeOutTime, fadeOutColor, () => operation.AllowSceneActivation = true);
    }

}
