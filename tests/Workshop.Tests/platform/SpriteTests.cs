/*
 * Checks how a sprite gets its element, size and placement from scene data, and how a sprite
 * animation changes that element as the world is stepped. The constructor writes an atlas of three
 * pictures, and SceneWith writes a scene with one object, Cat, around the fields a test passes in,
 * then starts a world on it and loads it. The tests find Cat, change or step it, and compare the
 * result or the warnings in the harness's log.
 */
using System.Numerics;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

/// <summary>Sprites bound from scene data, element changes, sizes, and sprite animations on the game clock.</summary>
public class SpriteTests : IDisposable
{
    private readonly GameHarness _game = new();

    public SpriteTests()
    {
        // Walk is a bare list and takes the file's rate of 10 frames a second, looping; Blink is
        // an object so that it can turn looping off. At 100 pixels to a unit, Walk1 and Walk2 are
        // 1 x 2 units and Walk3 is 3 x 1; the expected sizes in the tests rest on this.
        _game.Assets.Write("Atlases/Cat.atlas.json", """
            { "fps": 10, "animations": { "Walk": ["Walk1", "Walk2", "Walk3"], "Blink": { "frames": ["Walk2", "Walk3"], "loop": false } } }
            """)
            .Svg("Atlases/Cat/Walk1.svg", 100, 200).Svg("Atlases/Cat/Walk2.svg", 100, 200).Svg("Atlases/Cat/Walk3.svg", 300, 100);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The extra text lands right after the Sprite component in the JSON list, so it must begin
    /// with a comma. The object's scale of 2 doubles sizes in the world but not local ones.
    /// </summary>
    private World SceneWith(string spriteFields, string extra = "")
    {
        _game.Assets.Write("Scenes/Test.scene.json", $$"""
            { "objects": [ { "name": "Cat", "scale": 2, "components": [ { "type": "Sprite", {{spriteFields}} } {{extra}} ] } ] }
            """);
        var world = _game.Start(_game.Assets.Root);
        world.Scenes.LoadNow("Test");
        return world;
    }

    [Theory]
    [InlineData(""" "Atlas": "Atlases/Cat", "Element": "Walk3" """)]
    [InlineData(""" "Element": "Walk3", "Atlas": "Atlases/Cat" """)]
    [InlineData(""" "Atlas": "Atlases/Cat", "ElementIndex": 2 """)]
    public void Scene_data_picks_the_element_by_name_or_index_in_either_order(string fields)
    {
        // Walk3 is 3 x 1 units, so a scale of 0.5 by 1 gives 1.5 x 1, and the object's scale of 2
        // makes that 3 x 2 in the world. Centred on offset 1 it spans x 0.25 to 1.75; mirroring
        // flips the offset as well, giving -1.75 to -0.25.
        var sprite = SceneWith(fields + """, "Scale": [0.5, 1], "Offset": [1, 0], "MirrorX": true, "Color": "#FF000080" """).Find("Cat")!.GetComponent<Sprite>()!;

        Assert.Equal(("Walk3", 2), (sprite.Element, sprite.ElementIndex));
        Assert.Equal(new Vector2(1.5f, 1), sprite.Size);
        Assert.Equal(new Vector2(3, 2), sprite.WorldSize);
        Assert.Equal(new Rect(0.25f, -0.5f, 1.5f, 1), sprite.LocalRect);
        Assert.Equal(new Rect(-1.75f, -0.5f, 1.5f, 1), sprite.MirroredLocalRect);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), sprite.Color);
        // Scene data that cannot be applied would be logged under this file and object, so the
        // fields must all have been accepted.
        Assert.Empty(_game.Log.Containing(LogLevel.Error, "Test.scene.json: Cat"));
    }

    [Fact]
    public void An_unknown_element_name_warns_and_keeps_the_shown_element()
    {
        var sprite = SceneWith(""" "Atlas": "Atlases/Cat", "Element": "Walk2" """).Find("Cat")!.GetComponent<Sprite>()!;

        Assert.False(sprite.SetElement("Run"));
        Assert.Equal(1, sprite.ElementIndex);
        Assert.Single(_game.Log.Containing(LogLevel.Warning, "Sprite on Cat: atlas Atlases/Cat has no element \"Run\""));
        // Unlike an unknown name, an index out of range does take effect: the atlas has elements 0
        // to 2, so 7 leaves the sprite with nothing to show and a size of zero.
        sprite.SetElement(7);
        Assert.Null(sprite.CurrentElement);
        Assert.False(sprite.HasContent);
        Assert.Equal(Vector2.Zero, sprite.Size);
    }

    [Fact]
    public void A_mirrored_sprite_maps_the_pictures_left_edge_to_the_right_and_reads_picture_coordinates_the_same_way()
    {
        var world = SceneWith(""" "Atlas": "Atlases/Cat", "Element": "Walk1" """);
        var sprite = world.Find("Cat")!.GetComponent<Sprite>()!;
        sprite.Transform.Position = new Vector3(10, 0, 3);

        // Walk1 is 1 x 2 units, the object's scale 2: the picture spans x 9..11, y -2..2.
        Assert.Equal(new Vector3(9, -2, 3), Vector3.Transform(Vector3.Zero, sprite.QuadToWorld));
        // Coordinates run from 0 to 1 from the lower left of the picture: (9.5 - 9) / 2 = 0.25
        // across and (1 + 2) / 4 = 0.75 up. Mirrored, the same point reads 1 - 0.25 = 0.75 across,
        // while the height is unchanged.
        Assert.True(sprite.TryGetPictureCoordinate(new Vector3(9.5f, 1, 3), out var uv));
        Assert.Equal(new Vector2(0.25f, 0.75f), uv);
        sprite.MirrorX = true;
        Assert.Equal(new Vector3(11, -2, 3), Vector3.Transform(Vector3.Zero, sprite.QuadToWorld));
        Assert.True(sprite.TryGetPictureCoordinate(new Vector3(9.5f, 1, 3), out uv));
        Assert.Equal(new Vector2(0.75f, 0.75f), uv);
        // x 12 lies beyond the right edge at 11, so there is no coordinate to give.
        Assert.False(sprite.TryGetPictureCoordinate(new Vector3(12, 0, 3), out _));
        Assert.Equal(new Bounds(new Vector3(10, 0, 3), new Vector3(2, 4, 0)), sprite.WorldBounds);
    }

    [Fact]
    public void A_looping_animation_steps_through_its_frames_at_its_rate_until_stopped()
    {
        var world = SceneWith(""" "Atlas": "Atlases/Cat" """, """, { "type": "SpriteAnimation" }""");
        var anim = world.Find("Cat")!.GetComponent<SpriteAnimation>()!;
        var sprite = anim.Sprite!;
        anim.Play("Walk");
        var shown = new List<string?> { sprite.Element };
        for (var i = 0; i < 8; i++) { world.Step(0.05f); shown.Add(sprite.Element); }

        // 10 frames a second, stepped every 0.05 s: two steps per frame, wrapping after the third.
        Assert.Equal(["Walk1", "Walk1", "Walk2", "Walk2", "Walk3", "Walk3", "Walk1", "Walk1", "Walk2"], shown);
        anim.Stop();
        // 0.2 s is two frames at this rate, so an animation still running would have gone on from
        // Walk2 to Walk1.
        world.Step(0.2f);
        Assert.Equal(("Walk2", false), (sprite.Element, anim.IsPlaying));
    }

    [Fact]
    public void A_one_shot_animation_holds_its_last_frame_and_reports_once_that_it_finished()
    {
        var world = SceneWith(""" "Atlas": "Atlases/Cat" """, """, { "type": "SpriteAnimation", "DefaultAnimation": "Blink" }""");
        var anim = world.Find("Cat")!.GetComponent<SpriteAnimation>()!;
        var finished = 0;
        anim.Finished += _ => finished++;

        // Nothing calls Play here: the default animation must start by itself, and the step is
        // short enough to stay on its first frame.
        world.Step(0.01f);
        Assert.Equal(("Walk2", true), (anim.Sprite!.Element, anim.IsPlaying));
        // Blink lasts 0.2 s and these steps add 0.5 s, so a second report or a wrap back to Walk2
        // would show.
        for (var i = 0; i < 10; i++) world.Step(0.05f);
        Assert.Equal(("Walk3", false, 1), (anim.Sprite.Element, anim.IsPlaying, finished));
    }

    [Fact]
    public void Playing_an_unknown_animation_warns_and_changes_nothing()
    {
        var world = SceneWith(""" "Atlas": "Atlases/Cat", "Element": "Walk3" """, """, { "type": "SpriteAnimation" }""");
        var anim = world.Find("Cat")!.GetComponent<SpriteAnimation>()!;

        Assert.False(anim.Play("Fly"));
        // A step is taken after the refused Play so that an animation started by mistake would get
        // the chance to change the element.
        world.Step(GameTime.FixedStep);
        Assert.Equal(("Walk3", false), (anim.Sprite!.Element, anim.IsPlaying));
        Assert.Single(_game.Log.Containing(LogLevel.Warning, "SpriteAnimation on Cat: no sprite animation \"Fly\" in atlas Atlases/Cat"));
    }
}
