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
/// </summary>
public sealed class InventionDescription
{
    public required string File { get; init; }
    public required string Short { get; init; }
    public string? Background { get; init; } = "Background";
    public bool Narrator { get; init; } = true;
    public List<string> Parts { get; } = [];
    public List<DecoyEntry> Decoys { get; } = [];
    public List<string> Shelf { get; } = [];
    public List<Piece> Pieces { get; } = [];

    public string Atlas => "Inventions/" + Short;
    public string ClipFolder => "Anim/" + Short;

    /// <summary>Every piece of the contraption, parents before children.</summary>
    public IEnumerable<Piece> AllPieces() => Pieces.SelectMany(p => p.SelfAndBelow());

    /// <summary>The piece that is a part's place, or null.</summary>
    public Piece? PlaceOf(string part) => AllPieces().FirstOrDefault(p => p.Part == part);

    public sealed record DecoyEntry(string Name, string Element);

    /// <summary>One object of the contraption: a sprite (unless it is a condition or a clip area), with its clips and sounds.</summary>
    public sealed class Piece
    {
        public required string Name { get; init; }
        public required string Field { get; init; }
        public Piece? Parent { get; init; }
        public string? Element { get; set; }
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
        public string? GapName { get; set; }
        public string? GapElement { get; set; }
        public Vector3? GapAt { get; set; }
        public float? GapSwells { get; set; }
        public string? GapWhen { get; set; }

        public List<Piece> Children { get; } = [];

        public string Path => Parent is null ? InventionExpander.ContraptionName + "/" + Name : Parent.Path + "/" + Name;
        public string GapObjectName => GapName ?? Part + "Gap";
        public string GapPath => (Parent is null ? InventionExpander.ContraptionName : Parent.Path) + "/" + GapObjectName;

        public IEnumerable<Piece> SelfAndBelow() => Children.SelectMany(c => c.SelfAndBelow()).Prepend(this);
    }
}
