using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// The screen fader: one full-screen image on the canvas of the template
/// "BaseComponent2/FadeCanvas", created on the first fade of a scene and gone with its scene.
/// A fade requested while one runs is dropped, its completion never called. While fading the
/// image catches pointer input; after a fade to transparent it lets input through again.
/// </summary>
public sealed class Fade : Component, IFrameUpdate
{
    public const string TEMPLATE = "BaseComponent2/FadeCanvas";

    /// <summary>The current world's fader, if one lives.</summary>
    public static Fade? instance => GameWorld.Current.Fade;

    /// <summary>The full-screen image, set in the template.</summary>
    public MeshQuad? image;
    public float fadeFromAlpha;
    public float fadeToAlpha;
    public float fadeTime;
    public Color fadeColor = Color.Black;
    public Action? onFadeComplete;
    public bool fading;

    private float _elapsed;
    private bool _runWhenStarted;

    /// <summary>Whether the image stops pointer input from reaching the screen below.</summary>
    public bool CatchesInput { get; private set; }

    public static void FadeScreen(float fromAlpha, float toAlpha, float time, Color color, Action? onComplete)
    {
        var game = GameWorld.Current;
        if (game.Fade is { IsDestroyed: false } fader)
        {
            if (fader.fading) return;
            fader.SetUp(fromAlpha, toAlpha, time, color, onComplete);
            fader.Run();
            return;
        }
        var world = game.World;
        var obj = world.Instantiate(world.Resources.Load<Template>(TEMPLATE));
        fader = obj?.GetComponent<Fade>()!;
        if (fader is null)
        {
            // Without a fader the screen cannot fade, but whatever waits for the fade must still happen.
            Log.Error($"Quillhaven: the fader template \"{TEMPLATE}\" is missing or has no Fade; fading skipped.");
            if (obj is not null) world.Destroy(obj);
            onComplete?.Invoke();
            return;
        }
        game.Fade = fader;
        fader.SetUp(fromAlpha, toAlpha, time, color, onComplete);
        fader._runWhenStarted = true;
    }

    private void SetUp(float from, float to, float time, Color color, Action? onComplete)
    {
        fadeFromAlpha = from;
        fadeToAlpha = to;
        fadeTime = time;
        fadeColor = color;
        onFadeComplete = onComplete;
        SetAlpha(from);
    }

    private void Run()
    {
        CatchesInput = true;
        fading = true;
        _elapsed = 0;
    }

    protected internal override void OnFirstFrame()
    {
        if (!_runWhenStarted) return;
        _runWhenStarted = false;
        Run();
    }

    public void OnFrame(float deltaTime)
    {
        if (!fading) return;
        _elapsed += deltaTime;
        if (_elapsed < fadeTime)
        {
            SetAlpha(Mathx.LerpUnclamped(fadeFromAlpha, fadeToAlpha, _elapsed / fadeTime));
            return;
        }
        SetAlpha(fadeToAlpha);
        if (MathF.Abs(fadeToAlpha) < 1e-5f) CatchesInput = false;
        var complete = onFadeComplete;
        onFadeComplete = null;
        fading = false;
        complete?.Invoke();
    }

    private void SetAlpha(float alpha)
    {
        if (image is not null) image.Color = fadeColor.WithAlpha(alpha);
    }

    protected internal override void OnDestroyed()
    {
        var game = GameWorld.Of(World);
        if (game.Fade == this) game.Fade = null;
    }

}
