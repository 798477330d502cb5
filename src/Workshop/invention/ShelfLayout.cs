using System.Numerics;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// Lays the loose parts and decoys out on the shelf by one rule instead of by hand: the shelf right
/// of the lever is cut into equal slots, left to right in the description's order; each picture is
/// made as large as its slot allows (a little smaller than in its place, so it visibly grows when picked up), turned on its side when it
/// is tall and lies bigger that way, and centred in its slot by its outline, whatever its pivot.
/// So nothing is cut off, nothing overlaps, and a part is never smaller than it needs to be.
/// </summary>
public static class ShelfLayout
{
    /// <summary>The shelf's slots run between these x (world units): right of the template's lever (the bonus lever moves the left end), inside a 4:3 screen.</summary>
    public const float Left = -4.4f;
    public const float Right = 5.6f;
    public const float CentreY = -4.2f;

    /// <summary>The height a picture may take on the shelf, and the room kept free between two slots.</summary>
    public const float Height = 1.3f;
    public const float Spacing = 0.35f;

    /// <summary>The largest scale on the shelf: a part lies a little smaller than in its place and grows when carried.</summary>
    public const float MaxScale = 0.9f;

    /// <summary>
    /// A child's fingertip in world units on a 1024x768 screen (0.8 units is 61 pixels there, about
    /// 9 mm on a tablet): every part's picture reaches at least this far along its longer side.
    /// </summary>
    public const float Fingertip = 0.8f;

    /// <summary>A picture at least this much taller than wide lies on its side when that makes it bigger.</summary>
    public const float TallRatio = 1.5f;

    public readonly record struct Item(string Name, Vector2 Size, Vector2 Pivot, float? Turn);

    public readonly record struct Spot(Vector3 Position, float Scale, float Turn);

    /// <summary>Lays the items out from <paramref name="left"/> (right of the lever, where it stands) to <see cref="Right"/>.</summary>
    public static Spot[] Lay(IReadOnlyList<Item> items, float left)
    {
        var spots = new Spot[items.Count];
        if (items.Count == 0) return spots;
        var slotWidth = (Right - left) / items.Count;
        var boxWidth = slotWidth - Spacing;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var size = item.Size;
            var turn = item.Turn ?? 0;
            if (item.Turn is null && size.Y > TallRatio * size.X && Fit(new Vector2(size.Y, size.X), boxWidth) > Fit(size, boxWidth)) turn = 90;
            var sideways = Math.Abs(Math.Abs(turn) % 180 - 90) < 1;
            var scale = MathF.Round(Fit(sideways ? new Vector2(size.Y, size.X) : size, boxWidth), 2, MidpointRounding.ToZero);
            // The outline's centre, measured from the pivot, turned as the picture is.
            var centre = new Vector2((0.5f - item.Pivot.X) * size.X, (0.5f - item.Pivot.Y) * size.Y) * scale;
            var rad = turn * MathF.PI / 180;
            var turned = new Vector2(centre.X * MathF.Cos(rad) - centre.Y * MathF.Sin(rad), centre.X * MathF.Sin(rad) + centre.Y * MathF.Cos(rad));
            var slotCentre = new Vector2(left + slotWidth * (i + 0.5f), CentreY);
            var position = slotCentre - turned;
            spots[i] = new Spot(new Vector3(Round(position.X), Round(position.Y), 0), scale, turn);
        }
        return spots;
    }

    private static float Fit(Vector2 size, float boxWidth) =>
        size.X <= 0 || size.Y <= 0 ? MaxScale : Math.Min(MaxScale, Math.Min(boxWidth / size.X, Height / size.Y));

    private static float Round(float v) => MathF.Round(v, 3);
}
