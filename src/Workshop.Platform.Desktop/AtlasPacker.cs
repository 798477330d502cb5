namespace Workshop.Platform.Desktop;

/// <summary>
/// Places rectangles in one texture, row by row, tallest first. A gap of transparent pixels
/// between neighbours keeps filtering from bleeding one element into the next.
/// </summary>
public static class AtlasPacker
{
    public const int Gap = 2;

    /// <summary>
    /// The top left corner of each size, in the order given, and the texture size (a power of two
    /// in each direction); null when they do not fit in maxSize x maxSize.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)[] Places)? Pack(IReadOnlyList<(int Width, int Height)> sizes, int maxSize)
    {
        var places = new (int X, int Y)[sizes.Count];
        if (sizes.Count == 0) return (1, 1, places);
        long area = 0;
        var widest = 0;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + Gap) * (h + Gap);
            widest = Math.Max(widest, w + Gap);
        }
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i).ToArray();
        // Start with a square that could hold the area, widen until the rows fit.
        for (var width = NextPowerOfTwo(Math.Max(widest, (int)Math.Sqrt(area))); width <= maxSize; width *= 2)
        {
            int x = Gap, y = Gap, rowHeight = 0;
            foreach (var i in order)
            {
                var (w, h) = sizes[i];
                if (x + w + Gap > width) { x = Gap; y += rowHeight + Gap; rowHeight = 0; }
                places[i] = (x, y);
                x += w + Gap;
                rowHeight = Math.Max(rowHeight, h);
            }
            var height = NextPowerOfTwo(y + rowHeight + Gap);
            if (height <= maxSize) return (width, height, places);
        }
        return null;
    }

    public static int NextPowerOfTwo(int v)
    {
        var p = 1;
        while (p < v) p *= 2;
        return p;
    }
}
