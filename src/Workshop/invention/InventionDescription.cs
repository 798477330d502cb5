using System.Numerics;
using System.Text.Json;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// An invention told in its own terms, read from "Scenes/" + scene name + ".invention.json"
/// (<c>docs/authoring-an-invention.md</c> teaches the form; every field is checked and a fault
/// names the file and the field):
/// <code>
/// {
///   "invention": "Sailor",                  // its folders: atlas Inventions/Sailor, clips and beats Anim/Sailor
///   "parts": ["Fan", "Crank", "Sail"],      // the missing parts, in the order Brommel names them: the win condition
///   "decoys": ["Umbrella", "Sock"],         // elements of the atlas, or { "name", "element" }
///   "shelf": ["Fan", "Umbrella", "Crank", "Sock", "Sail"],   // left to right; laid out by one rule
///   "pieces": [ { "name": "FanBlades", "part": "Fan", "at": [-4.4, 2.3, 4.3],
///                 "plays": { "FanBlows": "Crank" }, "sounds": ["Whoosh"],
///                 "gap": { "swells": "fan", "when": "Crank" } }, ... ]
/// }
/// </code>
/// The bonus invention is one scene of stages side by side: <c>"stages"</c> lists them, each with
/// its own <c>"atlas"</c>, <c>"at"</c>, <c>"outTime"</c> (when the slide to the next one may start),
/// parts, decoys, shelf and pieces; <c>"clipArea"</c> is the size every stage's pictures are cut
/// to, and <c>"lever"</c> where the lever stands.
/// </summary>
public sealed class InventionDescription
{
    public required string File { get; init; }
    public required string Short { get; init; }

    /// <summary>The atlas's short name when it differs from the invention's (a bonus stage's).</summary>
    public string? AtlasShort { get; init; }

    /// <summary>The object the pieces stand under: "Contraption", or a bonus stage's "_Bonus/StageN".</summary>
    public string Container { get; init; } = InventionExpander.ContraptionName;

    /// <summary>The object the loose parts and decoys lie under: "Parts", or a bonus stage's "StageItemsN".</summary>
    public string ItemsRoot { get; init; } = InventionExpander.PartsName;

    /// <summary>A bonus stage's place beside the others, and when the slide away from it may start.</summary>
    public System.Numerics.Vector3 At { get; init; }
    public float OutTime { get; init; }

    /// <summary>The bonus invention's stages, left to right; empty for an ordinary invention.</summary>
    public List<InventionDescription> Stages { get; } = [];
    public System.Numerics.Vector2? ClipArea { get; set; }
    public System.Numerics.Vector3? LeverAt { get; set; }
    public string? Background { get; init; } = "Background";
    public bool Narrator { get; init; } = true;
    /// <summary>Where and how big the narrator stands while he explains; the bubble goes on the free side.</summary>
    public NarratorSpot Explains { get; set; } = NarratorSpot.Default;
    /// <summary>The pieces the child is playing for (the sailor, the candle): he must never hide them.</summary>
    public List<string> Goal { get; } = [];
    /// <summary>The beat "goal": seconds from the pull at which a won run reaches its goal.</summary>
    public float? GoalAt { get; set; }
    public List<string> Parts { get; } = [];
    public List<DecoyEntry> Decoys { get; } = [];
    public List<string> Shelf { get; } = [];
    public List<Piece> Pieces { get; } = [];

    public string Atlas => "Inventions/" + (AtlasShort ?? Short);
    public string ClipFolder => "Anim/" + Short;

    /// <summary>Every piece of the contraption, parents before children.</summary>
    public IEnumerable<Piece> AllPieces() => Pieces.SelectMany(p => p.SelfAndBelow());

    /// <summary>The piece that is a part's place, or null.</summary>
    public Piece? PlaceOf(string part) => AllPieces().FirstOrDefault(p => p.Part == part);

    public sealed record DecoyEntry(string Name, string Element);

    /// <summary>
    /// His feet's middle in world units, his size against his full size, and the side his bubble
    /// takes; or, where neither side is free, the bubble's place from his middle (world units); and
    /// where he stands to praise when the finished goal would be behind him at the first spot.
    /// </summary>
    public sealed record NarratorSpot(Vector2 At, float Scale, bool BubbleOnRight, Vector2? BubbleAt = null, Vector2? PraiseAt = null)
    {
        // Small, on the shelf's right end; most rooms have wall free above it.
        public static readonly NarratorSpot Default = new(new Vector2(5.4f, -3.25f), 0.5f, false);
    }

    /// <summary>One object of the contraption: a sprite (unless it is a condition or a clip area), with its clips and sounds.</summary>
    public sealed class Piece
    {
        public required string Name { get; init; }
        public required string Field { get; init; }
        public Piece? Parent { get; init; }
        public string Container { get; init; } = InventionExpander.ContraptionName;
        public string? Element { get; set; }
        /// <summary>Another atlas of the same invention for this piece's picture (a bonus stage borrowing a neighbour's).</summary>
        public string? AtlasShort { get; set; }
        public bool HasSprite { get; set; } = true;
        public Vector3? At { get; set; }
        public float? Turn { get; set; }
        public Vector3? Scale { get; set; }
        public string? Color { get; set; }
        public string? ClippedBy { get; set; }
        public Vector2? ClipArea { get; set; }
        public string? Condition { get; set; }
        /// <summary>Clip names (or resource paths) with the parts they need; "otherwise" is the clip when none holds.</summary>
        public List<(string Clip, string When, string Field)> Plays { get; } = [];
        public List<string> Sounds { get; } = [];
        public bool Runs { get; set; }

        // A part's place: the loose part, its gap and how it goes in.
        public string? Part { get; set; }
        public string? ShelfElement { get; set; }
        public float? ShelfTurn { get; set; }
        public List<string> Hides { get; } = [];
        public string? PlaceWhen { get; set; }
        public string? RemoveWhen { get; set; }
        public string? CarriedElement { get; set; }
        public string? GapName { get; set; }
        public string? GapElement { get; set; }
        public Vector3? GapAt { get; set; }
        public float? GapSwells { get; set; }
        public string? GapWhen { get; set; }

        public List<Piece> Children { get; } = [];

        public string Path => Parent is null ? Container + "/" + Name : Parent.Path + "/" + Name;
        public string GapObjectName => GapName ?? Part + "Gap";
        public string GapPath => (Parent is null ? Container : Parent.Path) + "/" + GapObjectName;

        public IEnumerable<Piece> SelfAndBelow() => Children.SelectMany(c => c.SelfAndBelow()).Prepend(this);
    }
}
