using System.Globalization;
using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Narration;
using Workshop.Platform;
using Workshop.Platform.Headless;
using Workshop.Tests.Core;
using Workshop.Tests.Platform;

namespace Workshop.Tests.Narration;

/// <summary>One line heard: when it began, which clip, and whose mouth moved with it.</summary>
public readonly record struct HeardLine(double At, string Clip, string Speaker);

/// <summary>
/// A throwaway game for the narrator: voice clips of chosen lengths, small stand-ins for the
/// character, bubble and star templates, scenes with a camera, an effects source that the test
/// listens to, and the touch listener. Every line the effects source starts is written down with
/// the character whose mouth was moving in that frame.
/// </summary>
public abstract class NarratorStage : SpineFixture
{
    protected readonly string Root = Directory.CreateTempSubdirectory("workshop-narrator-").FullName;
    protected readonly HeadlessBackend Backend = new();
    protected World World = null!;
    protected readonly List<HeardLine> Heard = [];
    private readonly HashSet<AudioVoice> _seen = [];
    private AudioSource _effects = null!;
    protected double Start;

    protected NarratorStage()
    {
        Write("Scenes/Menu.scene.json", SceneWithCamera);
        Write("Scenes/InventionSailor.scene.json", SceneWithCamera);
        Write("Scenes/InventionFinale.scene.json", SceneWithCamera);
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

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(Root, true);
    }

    protected void Write(string relativePath, string text)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    private void Svg(string relativePath) =>
        Write(relativePath, """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><rect width="100" height="100"/></svg>""");

    /// <summary>A silent clip of that many seconds at a resource path ("sv/001_01").</summary>
    protected void Clip(string path, double seconds)
    {
        var file = Path.Combine(Root, path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, TestWav.Sine(8000, 1, (int)Math.Round(seconds * 8000), bitsPerSample: 8, amplitude: 0));
    }

    /// <summary>Voice clips in a language folder, the lengths in the order of the ids.</summary>
    protected void Voices(string language, params (string Id, double Seconds)[] lines)
    {
        foreach (var (id, seconds) in lines) Clip(language + "/" + id, seconds);
    }

    /// <summary>Loads the scene with the game language set, and the effects source and touch listener a controller would bring.</summary>
    protected void Enter(string scene, Settings.Language language = Settings.Language.sv)
    {
        World = new World(Backend, assetRoot: Root, seed: 3);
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

    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(GameTime.FixedStep);
            Listen();
        }
    }

    /// <summary>Runs the game for that much game time, writing down every line started.</summary>
    protected void Run(double seconds)
    {
        var until = World.Time.Now + seconds - 1e-9;
        while (World.Time.Now < until) Step();
    }

    protected double Now => World.Time.Now - Start;

    /// <summary>Marks the moment the times of the heard lines count from.</summary>
    protected void StartClock() => Start = World.Time.Now;

    private void Listen()
    {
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
    protected void Touch() => Backend.Feed(i => i.AddTouch(new TouchPoint(1, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began)));

    /// <summary>The platform reports a pause or a resume in the next frame.</summary>
    protected void Pause(bool paused) => Backend.Feed(i => i.SetPaused(paused));

    protected static string Seconds(double s) => s.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Frame steps round each wait up to the next frame; a line may start up to this much late per wait.</summary>
    protected const double FRAME = 1.0 / 60;

    protected string[] Warnings(string containing)
    {
        lock (LogLines) return LogLines.Where(l => l.Level == LogLevel.Warning && l.Text.Contains(containing, StringComparison.Ordinal)).Select(l => l.Text).ToArray();
    }
}
