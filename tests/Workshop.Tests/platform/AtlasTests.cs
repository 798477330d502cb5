/*
 * Writes small atlas descriptions and SVG files into the harness's asset folder, loads them as
 * Atlas resources and checks elements, sizes, animations and log lines. The atlas tests write
 * their files first, then start the game on that folder, then load, and read the log after the
 * load that fills it. Faults in the description are expected as errors and faults in the art as
 * warnings, both giving the place in the file, such as elements[1]. The last two tests need no
 * atlas: they hand SVG text straight to SvgSize.TryRead.
 */
using System.Numerics;
using System.Text;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

/// <summary>Atlas files: folders of SVGs, element settings, animations, sizes from SVG roots and faults.</summary>
public class AtlasTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void An_empty_atlas_file_takes_every_svg_of_its_folder_sorted_with_sizes_from_the_files()
    {
        // With no folder named, the art comes from the folder beside the file that shares the
        // atlas's name, here Lever. Element names are the file names without their extension.
        _game.Assets.Write("Atlases/Lever.atlas.json", "{}")
            .Svg("Atlases/Lever/On.svg", 200, 100)
            .Svg("Atlases/Lever/Off.svg", 50, 300);
        var atlas = _game.Start(_game.Assets.Root).Resources.Load<Atlas>("Atlases/Lever")!;

        Assert.Equal(["Off", "On"], atlas.Elements.Select(e => e.Name));
        // The order is by name and not by creation: Off sorts before On, so On has index 1
        // although it was written first.
        Assert.Equal(1, atlas.IndexOf("On"));
        Assert.Equal(-1, atlas.IndexOf("Up"));
        // Index 2 is one past the end; it gives null instead of throwing.
        Assert.Null(atlas.GetElement(2));
        var on = atlas.GetElement("On")!;
        // The size is in units, at 100 pixels to the unit when the file says nothing: 200 by 100
        // pixels become 2 by 1.
        Assert.Equal((new Vector2(2, 1), new Vector2(0.5f, 0.5f), true), (on.Size, on.Pivot, on.HasArt));
        // The rectangle is placed so that the pivot lies at the origin: x is -0.5 * 2 = -1 and y
        // is -0.5 * 1 = -0.5.
        Assert.Equal(new Rect(-1, -0.5f, 2, 1), on.LocalRect);
        Assert.EndsWith(Path.Combine("Atlases", "Lever", "On.svg"), on.SvgFile);
        Assert.Empty(_game.Log.Containing(LogLevel.Error, "Lever.atlas.json"));
    }

    [Fact]
    public void Listed_elements_adjust_folder_ones_in_place_and_add_their_own_files()
    {
        // B is already in the folder, so its entry changes only the pivot and keeps its place.
        // Gear and Tiny are new and follow the folder's elements. Their file paths start from the
        // directory of the atlas file, not from the "Art" folder.
        _game.Assets.Write("Atlases/Parts.atlas.json", """
            { "folder": "Art", "pixelsPerUnit": 10, "pivot": [0, 0],
              "elements": [
                { "name": "B", "pivot": [0.5, 1] },
                { "name": "Gear", "file": "Shared/Cog.svg", "size": [3, 2] },
                { "name": "Tiny", "file": "Shared/Cog.svg", "pixelsPerUnit": 100 }
              ] }
            """)
            .Svg("Atlases/Art/A.svg", 10, 20)
            .Svg("Atlases/Art/B.svg", 30, 40)
            .Svg("Atlases/Shared/Cog.svg", 100, 50);
        var atlas = _game.Start(_game.Assets.Root).Resources.Load<Atlas>("Atlases/Parts")!;

        Assert.Equal(["A", "B", "Gear", "Tiny"], atlas.Elements.Select(e => e.Name));
        Assert.Equal((new Vector2(1, 2), Vector2.Zero), (atlas.GetElement("A")!.Size, atlas.GetElement("A")!.Pivot));
        Assert.Equal((new Vector2(3, 4), new Vector2(0.5f, 1)), (atlas.GetElement("B")!.Size, atlas.GetElement("B")!.Pivot));
        // A given size wins over the one worked out from the file, which would be 100 / 10 by 50 /
        // 10, or 10 by 5.
        Assert.Equal(new Vector2(3, 2), atlas.GetElement("Gear")!.Size);
        // The element's own 100 pixels per unit replaces the atlas's 10, giving 1 by 0.5, while
        // SvgSize stays in pixels.
        Assert.Equal(new Vector2(1, 0.5f), atlas.GetElement("Tiny")!.Size);
        Assert.Equal(new Vector2(100, 50), atlas.GetElement("Tiny")!.SvgSize);
    }

    [Fact]
    public void Animations_name_their_frames_by_element_with_the_atlas_frame_rate_unless_they_give_their_own()
    {
        _game.Assets.Write("Mouth.atlas.json", """
            { "fps": 10, "elements": ["Open", "Shut"],
              "animations": { "Talk": ["Open", "Shut", "Open"], "Close": { "frames": ["Shut"], "fps": 4, "loop": false } } }
            """)
            .Svg("Mouth/Open.svg", 10, 10).Svg("Mouth/Shut.svg", 10, 10);
        var atlas = _game.Start(_game.Assets.Root).Resources.Load<Atlas>("Mouth")!;

        var talk = atlas.GetAnimation("Talk")!;
        // Frames are stored as indexes into the element list, Open being 0 and Shut 1, and an
        // element may appear more than once.
        Assert.Equal([0, 1, 0], talk.Frames);
        // Three frames at 10 per second last 0.3 s. The short form, a bare list, loops.
        Assert.Equal((10f, true, 0.3f), (talk.FrameRate, talk.Loop, talk.Length));
        var close = atlas.GetAnimation("Close")!;
        Assert.Equal([1], close.Frames);
        Assert.Equal((4f, false), (close.FrameRate, close.Loop));
        Assert.Null(atlas.GetAnimation("Sing"));
    }

    /// <summary>
    /// Each case holds a single fault, since the test demands exactly one error that names the
    /// file.
    /// </summary>
    [Theory]
    [InlineData("""{ "pixelsPerUnit": 0 }""", "Bad.atlas.json: pixelsPerUnit: expected a number above 0, found 0")]
    [InlineData("""{ "pivot": [1] }""", "Bad.atlas.json: pivot: expected [x, y], found [1]")]
    [InlineData("""{ "colour": 1 }""", "Bad.atlas.json: colour: unknown field")]
    [InlineData("""{ "folder": "Nope", "elements": ["Ok"] }""", "Bad.atlas.json: folder: no folder \"Nope\" beside the atlas")]
    [InlineData("""{ "elements": ["Ok", 3] }""", "Bad.atlas.json: elements[1]: expected a name")]
    [InlineData("""{ "elements": ["Ok", "Ok"] }""", "Bad.atlas.json: elements[1]: a second element named \"Ok\"")]
    [InlineData("""{ "elements": [{ "name": "Ok", "size": [0, 1] }] }""", "Bad.atlas.json: elements[0].size: expected a width and height above 0")]
    [InlineData("""{ "elements": [{ "name": "Ok", "flip": true }] }""", "Bad.atlas.json: elements[0].flip: unknown field")]
    [InlineData("""{ "elements": ["Ok"], "animations": { "Run": ["Ok", "Gone"] } }""", "Bad.atlas.json: animations.Run.frames[1]: no element named \"Gone\"")]
    [InlineData("""{ "elements": ["Ok"], "animations": { "Run": { "frames": ["Ok"], "loop": 1 } } }""", "Bad.atlas.json: animations.Run.loop: expected true or false")]
    [InlineData("""{ "elements": ["Ok"], "animations": { "Run": { "fps": 3 } } }""", "Bad.atlas.json: animations.Run: expected a list of element names")]
    public void A_bad_field_is_one_error_naming_file_and_field_and_the_rest_of_the_atlas_loads(string json, string expected)
    {
        // Ok.svg is written for every case. Without it, a description that lists no elements would
        // also be reported as an empty atlas, and the check for a single error would fail.
        _game.Assets.Write("Atlases/Bad.atlas.json", json).Svg("Atlases/Bad/Ok.svg", 100, 100);
        var atlas = _game.Start(_game.Assets.Root).Resources.Load<Atlas>("Atlases/Bad");

        var errors = _game.Log.Containing(LogLevel.Error, "Atlases/Bad.atlas.json");
        Assert.Contains(expected, Assert.Single(errors));
        Assert.NotNull(atlas);
    }

    [Fact]
    public void Faults_that_leave_nothing_to_load_are_errors_and_give_no_atlas_or_an_empty_one()
    {
        // Text that does not parse and a root that is not an object both give null. An object with
        // no elements and no folder still gives an atlas, with a count of zero, and is logged as
        // an error all the same.
        _game.Assets.Write("Broken.atlas.json", "{ \"elements\": [").Write("Empty.atlas.json", "{}").Write("List.atlas.json", "[]");
        var world = _game.Start(_game.Assets.Root);

        Assert.Null(world.Resources.Load<Atlas>("Broken"));
        Assert.Single(_game.Log.Containing(LogLevel.Error, "Broken.atlas.json: does not parse"));
        Assert.Null(world.Resources.Load<Atlas>("List"));
        Assert.Single(_game.Log.Containing(LogLevel.Error, "List.atlas.json: (root): expected an object"));
        Assert.Equal(0, world.Resources.Load<Atlas>("Empty")!.ElementCount);
        Assert.Single(_game.Log.Containing(LogLevel.Error, "Empty.atlas.json: elements: the atlas has no elements"));
    }

    [Fact]
    public void A_missing_or_broken_svg_is_a_warning_naming_both_files_and_its_element_draws_nothing()
    {
        _game.Assets.Write("Icons.atlas.json", """{ "elements": ["Gone", { "name": "Sized", "file": "Icons/Gone.svg", "size": [2, 2] }, "Junk"] }""")
            .Write("Icons/Junk.svg", "<svg width=");
        var atlas = _game.Start(_game.Assets.Root).Resources.Load<Atlas>("Icons")!;

        // Elements without usable art keep their place in the list, so the indexes of the others
        // do not shift.
        Assert.Equal(3, atlas.ElementCount);
        Assert.All(atlas.Elements, e => Assert.False(e.HasArt));
        // The size given in the description holds even though the file it names is missing.
        Assert.Equal(new Vector2(2, 2), atlas.GetElement("Sized")!.Size);
        // The SVG path in the message uses the platform's separator, hence Path.Combine in the
        // expected text.
        Assert.Contains($"Icons.atlas.json: elements[0]: {Path.Combine("Icons", "Gone.svg")}: file not found", Assert.Single(_game.Log.Containing(LogLevel.Warning, "elements[0]")));
        Assert.Single(_game.Log.Containing(LogLevel.Warning, "Icons.atlas.json: elements[2]: " + Path.Combine("Icons", "Junk.svg") + ": does not parse"));
    }

    /// <summary>
    /// Units convert at 96 pixels to the inch: 0.5in is 48, and 72pt and 2.54cm are both 96.
    /// Percentages give way to the viewBox, where only the last two numbers count. With a width
    /// alone, the height follows the viewBox's proportions: 80 * 20 / 40 = 40.
    /// </summary>
    [Theory]
    [InlineData("""width="120" height="80" """, 120, 80)]
    [InlineData("""width="120px" height="0.5in" """, 120, 48)]
    [InlineData("""width="72pt" height="2.54cm" """, 96, 96)]
    [InlineData("""viewBox="0 0 300 150" """, 300, 150)]
    [InlineData("""width="100%" height="100%" viewBox="10 10 40,20" """, 40, 20)]
    [InlineData("""width="80" viewBox="0 0 40 20" """, 80, 40)]
    public void Svg_sizes_come_from_the_root_element(string attributes, float width, float height)
    {
        // The XML declaration and the DOCTYPE stand in front on purpose: the reader has to get
        // past them to the root element.
        var svg = $"""<?xml version="1.0"?><!DOCTYPE svg><svg xmlns="http://www.w3.org/2000/svg" {attributes}><g/></svg>""";
        Assert.True(SvgSize.TryRead(new MemoryStream(Encoding.UTF8.GetBytes(svg)), out var size, out var error), error);
        Assert.Equal(width, size.X, 3);
        Assert.Equal(height, size.Y, 3);
    }

    /// <summary>
    /// A width alone is not enough, because without a viewBox there is no proportion to work out
    /// the height from.
    /// </summary>
    [Theory]
    [InlineData("""<svg width="10"/>""", "no width and height and no viewBox")]
    [InlineData("""<html width="10" height="10"/>""", "root element is not <svg>")]
    public void Svg_roots_that_give_no_size_say_why(string svg, string reason)
    {
        Assert.False(SvgSize.TryRead(new MemoryStream(Encoding.UTF8.GetBytes(svg)), out _, out var error));
        Assert.Contains(reason, error);
    }
}
