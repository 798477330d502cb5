using Workshop.Core;
using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// What the gentle wordless prompts share: they show only while the grown-ups leave them on
/// (on by default), never while the narrator or the cat is speaking, and they know the scene's
/// lever and narrator by their object names. The shared templates add them, so every invention
/// has them without scene data of its own.
/// </summary>
public abstract class InventionPrompt : Component
{
    public const string NARRATOR_OBJECT_NAME = "Brommel";

    protected K0714_Lever? Lever { get; private set; }
    protected Brommel? Narrator { get; private set; }

    protected internal override void OnFirstFrame()
    {
        Lever = GetComponent<K0714_Lever>() ?? World.Find(K0714_Lever.OBJECT_NAME)?.GetComponent<K0714_Lever>();
        Narrator = World.Find(NARRATOR_OBJECT_NAME)?.GetComponent<Brommel>();
    }

    /// <summary>A prompt may show now: switched on, and nobody speaking.</summary>
    protected bool MayPrompt => Settings.allowPrompts && !NarratorSpeaks;

    private bool NarratorSpeaks => Narrator is { IsDestroyed: false, IsSpeaking: true };

    /// <summary>A finger or the mouse button is down somewhere on the screen this frame.</summary>
    protected bool ScreenTouched => World.Input.TouchCount > 0 || World.Input.GetMouseButton(MouseButton.Left);

    protected double Now => World.Time.Now;
}
