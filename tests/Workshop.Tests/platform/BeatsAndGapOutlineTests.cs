/*
 * Covers two features of the asset loader that share the GameHarness: animation times written as
 * beats, and gap pictures derived from the outline marked in a part's SVG. The tests write small
 * files into the harness's asset folder, start the game on it, load the result through
 * world.Resources and read the harness log for errors. One test calls SvgGapOutline.Make directly
 * on the Part text, and the atlas test uses the same text as a picture file.
 */
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

/// <summary>Named beats in clips, and gaps drawn from a part's marked outline.</summary>
public sealed class BeatsAndGapOutlineTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The two clips must agree once the beats are worked out: land is 1.3 + 3.0 = 4.3, the length
    /// land+2 is 6.3 and the last key land-0.5 is 3.8. Beats can refer to other beats, as land does
    /// to sail. Times are compared to 4 places because sums of floats need not match the written
    /// decimals.
    /// </summary>
    [Fact]
    public void A_clip_timed_by_beats_plays_the_same_as_one_timed_in_seconds_and_a_beat_moves_everything_timed_from_it()
    {
        _game.Assets.Write("Anim/Toy/beats.json", """{ "sail": 1.3, "land": "sail+3.0" }""")
            .Write("Anim/Toy/ByBeat.anim.json", """{ "length": "land+2", "tracks": { "": { "x": [[0, 0], ["sail", 0], ["land-0.5", 2.5]] } }, "events": [["land", "PlaySound", 1]] }""")
            .Write("Anim/Toy/BySeconds.anim.json", """{ "length": 6.3, "tracks": { "": { "x": [[0, 0], [1.3, 0], [3.8, 2.5]] } }, "events": [[4.3, "PlaySound", 1]] }""");
        var world = _game.Start(_game.Assets.Root);
        var byBeat = world.Resources.Load<ObjectAnimationClip>("Anim/Toy/ByBeat")!;
        var bySeconds = world.Resources.Load<ObjectAnimationClip>("Anim/Toy/BySeconds")!;
        Assert.Equal(bySeconds.Length, byBeat.Length, 4);
        Assert.Equal(bySeconds.Events[0].Time, byBeat.Events[0].Time, 4);
        Assert.Equal(bySeconds.Tracks[0].Curves[0].LastKeyTime, byBeat.Tracks[0].Curves[0].LastKeyTime, 4);
        Assert.Empty(_game.Log.Containing(LogLevel.Error, "Anim/Toy"));
    }

    /// <summary>
    /// The first row misspells a beat, and the message must list the beats that do exist. The
    /// second has a known beat with an offset that is not a number. In both, the field path counts
    /// array entries from 0, so x[1] is the second key.
    /// </summary>
    [Theory]
    [InlineData("""{ "tracks": { "": { "x": [[0, 0], ["lnad", 1]] } } }""", "tracks[\"\"].x[1]: \"lnad\": no beat \"lnad\" in Anim/Toy/beats.json (there are sail)")]
    [InlineData("""{ "tracks": {}, "events": [["sail+x", "PlaySound", 0]] }""", "events[0]: \"sail+x\": expected a beat, then + or - seconds")]
    public void A_beat_that_is_not_there_is_an_error_naming_the_clip_and_the_field(string clip, string expected)
    {
        _game.Assets.Write("Anim/Toy/beats.json", """{ "sail": 1.3 }""").Write("Anim/Toy/Bad.anim.json", clip);
        _game.Start(_game.Assets.Root).Resources.Load<ObjectAnimationClip>("Anim/Toy/Bad");
        Assert.Single(_game.Log.Containing(LogLevel.Error, $"Bad.anim.json: {expected}"));
    }

    /// <summary>
    /// Holds one shape marked by class and one by id, beside things a gap must drop: an unmarked
    /// path and a text. The marked shapes carry their own fill or opacity, so the test can see
    /// those removed.
    /// </summary>
    private const string Part = """
        <svg xmlns="http://www.w3.org/2000/svg" width="100" height="50" viewBox="0 0 100 50">
          <defs><clipPath id="c"><rect width="10" height="10"/></clipPath></defs>
          <g transform="translate(5 5)" fill="#e0533d" stroke="#000">
            <path class="outline" d="M0 0 L90 0 L90 40 z" fill="#c0673a" clip-path="url(#c)"/>
            <path d="M10 10 L20 20" stroke="#fff"/>
            <text>label</text>
          </g>
          <circle id="outline" cx="50" cy="25" r="5" opacity="0.5"/>
        </svg>
        """;

    [Fact]
    public void A_gap_keeps_only_the_marked_shapes_in_their_groups_transforms_painted_dashed_and_pale()
    {
        var gap = System.Xml.Linq.XDocument.Parse(SvgGapOutline.Make(Part)!);
        var ns = gap.Root!.Name.Namespace;
        Assert.Equal("100", (string?)gap.Root.Attribute("width"));
        // Looks at just these three kinds, so the rect inside the clipPath is not counted either
        // way.
        var shapes = gap.Descendants().Where(e => e.Name.LocalName is "path" or "circle" or "text").ToList();
        Assert.Equal(["path", "circle"], shapes.Select(s => s.Name.LocalName));
        Assert.All(shapes, s => Assert.Null(s.Attribute("fill")));
        Assert.Null(shapes[1].Attribute("opacity"));
        Assert.Equal("translate(5 5)", (string?)shapes[0].Parent!.Attribute("transform"));
        // The dashes and the pale fill sit on a group directly below the root, and shapes inherit
        // them. A fill left on a shape would override the group's, which is why the fills must be
        // gone.
        var paint = gap.Root.Element(ns + "g")!;
        Assert.Equal((SvgGapOutline.Dashes, SvgGapOutline.Fill), ((string?)paint.Attribute("stroke-dasharray"), (string?)paint.Attribute("fill")));
    }

    [Fact]
    public void An_atlas_folder_gives_each_outlined_part_its_gap_and_a_gap_of_a_part_without_an_outline_is_an_error()
    {
        _game.Assets.Write("Art/Toy/Crank.svg", Part)
            .Svg("Art/Toy/Sock.svg", 40, 40)
            .Write("Art/Toy.atlas.json", """{ "folder": "Toy", "elements": [ { "name": "Crank", "pivot": [0.2, 0.5] }, { "name": "SockGap", "gapOf": "Sock" } ] }""");
        var atlas = _game.Start(_game.Assets.Root).Resources.Load<Atlas>("Art/Toy")!;
        // CrankGap is not listed in the atlas file. It comes from Crank having a marked outline,
        // and takes its size and pivot so that the two line up.
        var gap = atlas.GetElement("CrankGap")!;
        Assert.True(gap.DrawnAsGap);
        Assert.Equal((atlas.GetElement("Crank")!.Size, atlas.GetElement("Crank")!.Pivot), (gap.Size, gap.Pivot));
        Assert.Contains("stroke-dasharray", gap.ReadSvg());
        // Sock has no marked outline, so the gap asked for by name is left out and reported, while
        // the rest of the atlas still loads.
        Assert.Null(atlas.GetElement("SockGap"));
        Assert.Single(_game.Log.Containing(LogLevel.Error, "Toy.atlas.json: elements[1].gapOf: Toy/Sock.svg marks no outline"));
    }
}
