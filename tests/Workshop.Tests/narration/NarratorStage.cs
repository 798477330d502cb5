using System.Globalization;
using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Narration;
using Workshop.Platform;
using Workshop.Tests.Harness;
using Workshop.Tests.Platform;

namespace Workshop.Tests.Narration;

/// <summary>One line heard: when it began, which clip, and whose mouth moved with it.</summary>
public readonly record struct HeardLine(double At, string Clip, string Speaker);

/// <summary>
/// A throwaway resource tree for the narrator on the harness: voice clips of chosen lengths, small stand-ins for the
/// character, bubble and star templates, scenes with a camera, an effects source that the test
/// listens to, and the touch listener. Every line the effects source starts is written down with
/// the character whose mouth was moving in that frame.
/// </summary>
public abstract class NarratorStage : GameTest
{
    protected readonly TempFolder Assets;
    protected readonly List<HeardLine> Heard = [];
    private readonly HashSet<AudioVoice> _seen = [];
    private AudioSource? _effects;
    protected double Start;

    protected NarratorStage()
    {
        Assets = Game.TempFolder("workshop-narrator-");
        Game.AfterFrame += Listen;
        Write("Scenes/Menu.scene.json", SceneWithCamera);
        Write("Scenes/InventionSailor.scene.json", InventionWithCamera);
        Write("Scenes/InventionFinale.scene.json", InventionWithCamera);
        Write("Scenes/Finale.scene.json", SceneWithCamera);
        Svg("Chars/A.svg");
        Svg("Chars/B.svg");
        Write("Chars.atlas.json", """
            { "animations": {
                "BrommelMouth": ["A", "B"], "BrommelNeutralMouth": ["A"],
                "MossikIdle": ["A"], "MossikWalk": ["A", "B"], "MossikTail": ["A", "B"], "MossikTailNeutral": ["A"],
                "MossikTalk": ["A", "B"], "MossikNeutralMouth": ["A"] } }
            """);
        foreach (var hint in new[] { "InventionSailor", "InventionFinale_0", "InventionFinale_1", "InventionFinale_2" }) Svg($"Hints/{hint}.svg");
        Write("Hints.atlas.json", "{}");
        Write("anim/BrommelIn.anim.json", """{ "length": 1.0, "tracks": { "": { "position": [[0, [0, 0]], [1.0, [-3, 0]]] } } }""");
        Write("anim/BrommelOut.anim.json", """{ "length": 1.0, "tracks": { "": { "position": [[0, [-3, 0]], [1.0, [0, 0]]] } } }""");
        Write("anim/MossikEnter.anim.json", """{ "length": 1.35, "tracks": { "": { "position": [[0, [0, 0]], [1.35, [300, 0]]] } } }""");
        Write("anim/MossikExit.anim.json", """{ "length": 1.35, "tracks": { "": { "position": [[0, [300, 0]], [1.35, [0, 0]]] } } }""");
        Write("anim/HintAnim.anim.json", """{ "length": 0.5, "tracks": { "ThoughtBubble4": { "scale": [[0, [0, 0]], [0.5, [1, 1]]] } } }""");
        Write("anim/StarShine.anim.json", """{ "length": 2.0, "tracks": { "": { "scale": [[0, [0, 0]], [0.5, [1, 1]]] } } }""");
        Write("BrommelParent.template.json", """
            { "name": "BrommelParent", "children": [ { "name": "Brommel", "components": [
                { "type": "BoxCollider", "Size": [2, 4, 0.1] },
                { "type": "ObjectAnimation", "Clips": ["anim/BrommelIn", "anim/BrommelOut"] },
                { "type": "Brommel" } ],
              "children": [
                { "name": "Blink", "components": [ { "type": "Sprite", "Atlas": "Chars", "Element": "A" } ] },
                { "name": "BrommelMouth", "components": [ { "type": "Sprite", "Atlas": "Chars", "Element": "A" }, { "type": "SpriteAnimation" } ] } ] } ] }
            """);
        Write("MossikParent.template.json", """
            { "name": "MossikParent", "children": [ { "name": "Mossik", "components": [
                { "type": "BoxCollider", "Size": [200, 150, 1] },
                { "type": "ObjectAnimation", "Clips": ["anim/MossikEnter", "anim/MossikExit"] },
                { "type": "Mossik" } ],
              "children": [
                { "name": "Body", "components": [ { "type": "Sprite", "Atlas": "Chars", "Element": "A" }, { "type": "SpriteAnimation" } ] },
                { "name": "Tail", "components": [ { "type": "Sprite", "Atlas": "Chars", "Element": "A" }, { "type": "SpriteAnimation" } ] },
                { "name": "Mouth", "components": [ { "type": "Sprite", "Atlas": "Chars", "Element": "A" }, { "type": "SpriteAnimation" } ] },
                { "name": "Blink", "components": [ { "type": "Sprite", "Atlas": "Chars", "Element": "A" }, { "type": "SpriteAnimation" } ] } ] } ] }
            """);
        Write("ThoughtBubble.template.json", """
            { "name": "ThoughtBubble", "components": [ { "type": "ObjectAnimation", "Clips": ["anim/HintAnim"] } ],
              "children": [ { "name": "ThoughtBubble4", "children": [
                { "name": "InventionSprite", "components": [ { "type": "Sprite" } ] } ] } ] }
            """);
        Write("RewardStar.template.json", """
            { "name": "RewardStar", "components": [
                { "type": "Sprite", "Atlas": "Chars", "Element": "B" },
                { "type": "ObjectAnimation", "Clips": ["anim/StarShine"] } ] }
            """);
        Clip("sfx/AwardPling", 1.0);
    }

    private const string SceneWithCamera = """
        { "objects": [ { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera", "OrthographicSize": 5 } ] } ] }
        """;

    // An invention's camera carries the pointer route that tells the narrator of presses.
    private const string InventionWithCamera = """
        { "objects": [ { "name": "Main Camera", "position": [0, 0, -10],
          "components": [ { "type": "Camera", "OrthographicSize": 5 }, { "type": "InputListener" } ] } ] }
        """;

    protected World World => Game.World;

    protected void Write(string relativePath, string text) => Assets.Write(relativePath, text);

    private void Svg(string relativePath) => Assets.Svg(relativePath, 100, 100);

    /// <summary>A silent clip of that many seconds at a resource path ("sv/001_01").</summary>
    protected void Clip(string path, double seconds) =>
        Assets.Write(path + ".wav", TestWav.Sine(8000, 1, (int)Math.Round(seconds * 8000), bitsPerSample: 8, amplitude: 0));

    /// <summary>Voice clips in a language folder, the lengths in the order of the ids.</summary>
    protected void Voices(string language, params (string Id, double Seconds)[] lines)
    {
        foreach (var (id, seconds) in lines) Clip(language + "/" + id, seconds);
    }

    /// <summary>Loads the scene with the game language set, and the effects source and touch listener a controller would bring.</summary>
    protected void Enter(string scene, Settings.Language language = Settings.Language.sv)
    {
        Game.Start(Assets.Root, seed: 3);
        Settings.languageUsed = language;
        World.Scenes.LoadNow(scene);
        var controller = World.CreateObject("_GameController");
        World.KeepAcrossLoads(controller);
        _effects = controller.AddComponent<AudioSource>();
        GameController.audioSource = _effects;
        controller.AddComponent<TouchListener>();
    }

    /// <summary>The narrator from the template, as the menu, an invention or the finale holds him.</summary>
    protected Brommel CreateNarrator() =>
        World.Instantiate(World.Resources.Load<Template>("BrommelParent"))!.FindChild("Brommel")!.GetComponent<Brommel>()!;

    /// <summary>Both characters as the menu creates them: the narrator gets the cat before his first frame.</summary>
    protected (Brommel Narrator, Mossik Cat) CreateMenuCharacters()
    {
        var narrator = CreateNarrator();
        var cat = World.Instantiate(World.Resources.Load<Template>("MossikParent"))!.FindChild("Mossik")!.GetComponent<Mossik>()!;
        narrator.mossik = cat;
        return (narrator, cat);
    }

    protected double Now => World.Time.Now - Start;

    /// <summary>Marks the moment the times of the heard lines count from.</summary>
    protected void StartClock() => Start = World.Time.Now;

    private void Listen()
    {
        if (_effects is null) return;
        foreach (var voice in _effects.Voices)
        {
            if (!_seen.Add(voice)) continue;
            Heard.Add(new HeardLine(World.Time.Now - Start, voice.Clip.ResourcePath, SpeakerNow()));
        }
    }

    private string SpeakerNow()
    {
        static bool Moving(SceneObject? mouth, string talk) =>
            mouth?.GetComponent<SpriteAnimation>() is { IsPlaying: true } a && a.ClipName == talk;
        var narrator = World.Find("Brommel")?.FindChild("BrommelMouth");
        var cat = World.Find("Mossik")?.FindChild("Mouth");
        return (Moving(narrator, Brommel.MOUTH_TALKING), Moving(cat, "MossikTalk")) switch
        {
            (true, false) => "Brommel",
            (false, true) => "Mossik",
            (true, true) => "both",
            _ => "nobody",
        };
    }

    /// <summary>A finger that touches the screen for one frame.</summary>
    protected void Touch() => Game.Feed(i => i.AddTouch(new TouchPoint(1, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began)));

    /// <summary>The platform reports a pause or a resume in the next frame.</summary>
    protected void Pause(bool paused) => Game.Feed(i => i.SetPaused(paused));

    protected static string Seconds(double s) => s.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Frame steps round each wait up to the next frame; a line may start up to this much late per wait.</summary>
    protected const double FRAME = 1.0 / 60;

    protected string[] Warnings(string containing) => Game.Log.Containing(LogLevel.Warning, containing);
}
