using System.Numerics;
using Workshop.Invention;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Invention;

/// <summary>
/// A small invention built in code on the headless backend: a scene of the given name with the
/// main camera (orthographic size 6 on a 768-pixel-high screen, so one world unit is exactly 64
/// pixels) with its pointer route and input dispatch, and an atlas of plain pictures, started on
/// the harness; the mouse is aimed in world units.
/// </summary>
internal sealed class InventionRig
{
    public InventionRig(GameHarness game, string sceneName = "InventionTest", float screenWidth = 1024, float screenHeight = 768)
    {
        Game = game;
        // Pictures in pixels at 100 per world unit: "Small" is 0.4 units wide, "Wide" 3.
        Assets = game.TempFolder("workshop-assets-").Svg("Atlases/Parts/Small.svg", 40, 40)
            .Svg("Atlases/Parts/Wide.svg", 300, 50)
            .Svg("Atlases/Parts/Carried.svg", 60, 60)
            .Svg("Atlases/Parts/On.svg", 100, 150)
            .Svg("Atlases/Parts/Off.svg", 100, 150)
            .Write("Atlases/Parts.atlas.json", "{}")
            .Write($"Scenes/{sceneName}.scene.json", """
                { "objects": [ { "name": "Main Camera", "position": [0, 0, -10],
                  "components": [ { "type": "Camera", "OrthographicSize": 6 }, { "type": "K0714_InputScript" },
                    { "type": "InputListener" } ] } ] }
                """);
        World = game.Start(Assets.Root, screen: new Vector2(screenWidth, screenHeight));
        World.Scenes.LoadNow(sceneName);
        Input = World.MainCamera!.GetComponent<K0714_InputScript>()!;
        // Away from the screen's corner, where nothing lies.
        World.Input.SetMousePosition(new Vector2(1, 1));
    }

    public GameHarness Game { get; }
    public World World { get; }
    public K0714_InputScript Input { get; }
    public Atlas Atlas => World.Resources.Load<Atlas>("Atlases/Parts")!;
    public TempFolder Assets { get; }

    public SceneObject Sprite(string name, string element, Vector3 position, float scale = 1, Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1);
        var sprite = obj.AddComponent<Sprite>();
        sprite.Atlas = Atlas;
        sprite.Element = element;
        return obj;
    }

    /// <summary>A part lying at <paramref name="rest"/> whose place is a hidden component at <paramref name="place"/>.</summary>
    /// <remarks><paramref name="setup"/> sets fields before the part comes to life, as scene data would.</remarks>
    public (K0714_DetachedComponent Part, K0714_InventionComponent Shown) Part(string name, Vector3 rest, Vector3 place,
        Action<K0714_DetachedComponent>? setup = null)
    {
        var shownObj = Sprite(name + "InPlace", "Small", place);
        var shown = shownObj.AddComponent<K0714_InventionComponent>();
        shown.enabledOnStart = false;
        var partObj = Sprite(name, "Small", rest, 0.5f);
        partObj.SetActive(false);
        partObj.AddComponent<K0714_ScaleToScreenSize>();
        var part = partObj.AddComponent<K0714_DetachedComponent>();
        part.activateOnDrop.Add(shownObj);
        setup?.Invoke(part);
        partObj.SetActive(true);
        shown.detachedComponent = part;
        return (part, shown);
    }

    public K0714_Lever Lever(params SceneObject[] required)
    {
        var obj = Sprite(K0714_Lever.OBJECT_NAME, "Off", new Vector3(-6, 3, 0));
        obj.AddComponent<K0714_Condition>().needsToBeActive.AddRange(required);
        return obj.AddComponent<K0714_Lever>();
    }

    public static AudioClip Clip(string name, float seconds = 0.25f) => AudioClip.Create(name, seconds);

    // ----- the mouse, in world units through the main camera -----

    public static Vector2 ScreenOf(Vector2 world) => new(512 + world.X * 64, 384 + world.Y * 64);

    public void MoveTo(float x, float y) => Game.MoveTo(ScreenOf(new Vector2(x, y)));
    public void Press(float x, float y) => Game.Press(ScreenOf(new Vector2(x, y)));

    /// <summary>Press at one point, move there in a few frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 5)
    {
        Press(from.X, from.Y);
        for (var i = 1; i <= frames; i++) MoveTo(from.X + (to.X - from.X) * i / frames, from.Y + (to.Y - from.Y) * i / frames);
        Game.Release();
    }

    /// <summary>The one-shot sounds playing now, by clip name.</summary>
    public List<(string Clip, Vector3 At)> OneShots() =>
        [.. World.AllObjects().Where(o => o.Name == "One shot audio" && !o.IsDestroyed)
            .Select(o => (o.GetComponent<AudioSource>()!.Clip!.Name, o.Position))];
}
