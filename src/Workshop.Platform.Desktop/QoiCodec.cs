/*
 * Encode writes a 14-byte header, a stream of one- to five-byte chunks and an end marker; Decode
 * turns that back into pixels. Both carry the same state along, the previous pixel and a table of
 * 64 seen pixels placed by Hash, and start it alike with opaque black and zeros. A chunk only has
 * meaning against that state, so a change to how one side updates it must be made on the other as
 * well.
 */
namespace Workshop.Platform.Desktop;

/// <summary>
/// The "quite OK image" format for RGBA pixels: lossless, a few times smaller than raw pixels for
/// flat-coloured art, and decoded several times faster than PNG.
/// </summary>
public static unsafe class QoiCodec
{
    /// <summary>
    /// The top two bits tell the short chunks apart. OpRgb and OpRgba share the run's two bits, so
    /// Decode must test for them first, and a run may not exceed 62: its byte then ends at 0xFD.
    /// </summary>
    private const byte OpIndex = 0x00, OpDiff = 0x40, OpLuma = 0x80, OpRun = 0xC0, OpRgb = 0xFE, OpRgba = 0xFF, Mask2 = 0xC0;
    private static readonly byte[] End = [0, 0, 0, 0, 0, 0, 0, 1];

    /// <summary>
    /// Red sits in the lowest byte and alpha in the highest. Opaque black gives 255 * 11 = 2805,
    /// which is slot 53.
    /// </summary>
    private static int Hash(uint px) => (int)(((px & 0xFF) * 3 + ((px >> 8) & 0xFF) * 5 + ((px >> 16) & 0xFF) * 7 + (px >> 24) * 11) % 64);

    public static void Encode(AtlasPixels pixels, Stream output)
    {
        Span<byte> header = stackalloc byte[14];
        "qoif"u8.CopyTo(header);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)pixels.Width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(header[8..], (uint)pixels.Height);
        header[12] = 4;
        header[13] = 0;
        output.Write(header);
        var index = stackalloc uint[64];
        new Span<uint>(index, 64).Clear();
        var buffer = new byte[1 << 16];
        var n = 0;
        uint prev = 0xFF000000;
        var run = 0;
        var src = (uint*)pixels.Data;
        var count = (long)pixels.Width * pixels.Height;
        for (long i = 0; i < count; i++)
        {
            // One pixel adds at most six bytes, a pending run and a full RGBA chunk, so eight free
            // bytes are enough.
            if (n > buffer.Length - 8) { output.Write(buffer, 0, n); n = 0; }
            var px = src[i];
            if (px == prev)
            {
                run++;
                // The last pixel must close its run here, because nothing after the loop writes a
                // pending one.
                if (run == 62 || i == count - 1) { buffer[n++] = (byte)(OpRun | (run - 1)); run = 0; }
                continue;
            }
            if (run > 0) { buffer[n++] = (byte)(OpRun | (run - 1)); run = 0; }
            var h = Hash(px);
            if (index[h] == px) buffer[n++] = (byte)(OpIndex | h);
            else
            {
                index[h] = px;
                byte r = (byte)px, g = (byte)(px >> 8), b = (byte)(px >> 16), a = (byte)(px >> 24);
                if (a == (byte)(prev >> 24))
                {
                    // Differences wrap at a byte: from 255 to 0 counts as +1, and the byte casts
                    // in Decode wrap back the same way.
                    var vr = (sbyte)(r - (byte)prev);
                    var vg = (sbyte)(g - (byte)(prev >> 8));
                    var vb = (sbyte)(b - (byte)(prev >> 16));
                    var vgr = vr - vg;
                    var vgb = vb - vg;
                    // Each difference from -2 to 1 is stored plus 2: red +1, green 0, blue -1
                    // becomes 0x79.
                    if (vr is > -3 and < 2 && vg is > -3 and < 2 && vb is > -3 and < 2)
                        buffer[n++] = (byte)(OpDiff | (vr + 2) << 4 | (vg + 2) << 2 | (vb + 2));
                    else if (vgr is > -9 and < 8 && vg is > -33 and < 32 && vgb is > -9 and < 8)
                    {
                        // Green's difference goes first, and red and blue are stored relative to
                        // it: +12, +10, +9 becomes 0xAA, 0xA7.
                        buffer[n++] = (byte)(OpLuma | (vg + 32));
                        buffer[n++] = (byte)((vgr + 8) << 4 | (vgb + 8));
                    }
                    else { buffer[n++] = OpRgb; buffer[n++] = r; buffer[n++] = g; buffer[n++] = b; }
                }
                else { buffer[n++] = OpRgba; buffer[n++] = r; buffer[n++] = g; buffer[n++] = b; buffer[n++] = a; }
            }
            prev = px;
        }
        output.Write(buffer, 0, n);
        output.Write(End);
    }

    /// <summary>Decodes an image of the expected size; null when the data is not that or is cut short.</summary>
    public static AtlasPixels? Decode(ReadOnlySpan<byte> data, int width, int height)
    {
        if (data.Length < 14 + End.Length || !data[..4].SequenceEqual("qoif"u8)) return null;
        if (System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data[4..]) != width
            || System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != height || data[12] != 4) return null;
        var pixels = new AtlasPixels(width, height);
        var dst = (uint*)pixels.Data;
        var count = (long)width * height;
        var index = stackalloc uint[64];
        new Span<uint>(index, 64).Clear();
        uint px = 0xFF000000;
        var p = 14;
        // Chunks must end before the end marker, whose own bytes are not checked; every chunk's
        // further bytes are tested against this bound.
        var last = data.Length - End.Length;
        long i = 0;
        while (i < count && p < last)
        {
            var op = data[p++];
            if (op == OpRgb) { if (p + 3 > last) break; px = (px & 0xFF000000) | data[p] | (uint)data[p + 1] << 8 | (uint)data[p + 2] << 16; p += 3; }
            else if (op == OpRgba) { if (p + 4 > last) break; px = data[p] | (uint)data[p + 1] << 8 | (uint)data[p + 2] << 16 | (uint)data[p + 3] << 24; p += 4; }
            else if ((op & Mask2) == OpIndex) px = index[op];
            else if ((op & Mask2) == OpDiff)
            {
                var r = (byte)((byte)px + ((op >> 4) & 3) - 2);
                var g = (byte)((byte)(px >> 8) + ((op >> 2) & 3) - 2);
                var b = (byte)((byte)(px >> 16) + (op & 3) - 2);
                px = (px & 0xFF000000) | r | (uint)g << 8 | (uint)b << 16;
            }
            else if ((op & Mask2) == OpLuma)
            {
                if (p >= last) break;
                var second = data[p++];
                var vg = (op & 0x3F) - 32;
                var r = (byte)((byte)px + vg - 8 + ((second >> 4) & 0x0F));
                var g = (byte)((byte)(px >> 8) + vg);
                var b = (byte)((byte)(px >> 16) + vg - 8 + (second & 0x0F));
                px = (px & 0xFF000000) | r | (uint)g << 8 | (uint)b << 16;
            }
            else
            {
                var run = (op & 0x3F) + 1;
                // A run reaching past the image would write outside the pixels, so it ends
                // decoding and the result is null.
                if (i + run > count) break;
                for (var k = 0; k < run; k++) dst[i++] = px;
                // Skips the table update below, as Encode does for runs; a leading run of opaque
                // black must not fill slot 53.
                continue;
            }
            index[Hash(px)] = px;
            dst[i++] = px;
        }
        // Only a completely filled image goes to the caller; a partial one is disposed here.
        if (i == count) return pixels;
        pixels.Dispose();
        return null;
    }
}
