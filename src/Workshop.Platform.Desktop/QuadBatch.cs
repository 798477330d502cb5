using System.Numerics;
using Raylib_cs;

namespace Workshop.Platform.Desktop;

/// <summary>
/// Textured quads into raylib's vertex batch: consecutive quads of one texture go out in one
/// draw call. Colours are premultiplied, as every texture of ours is.
/// </summary>
public static class QuadBatch
{
    public static Raylib_cs.Color Premultiply(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return new Raylib_cs.Color(B(c.R * a), B(c.G * a), B(c.B * a), B(a));
    }

    /// <summary>Corners in screen pixels (y down) in the order top left, bottom left, bottom right, top right; uv likewise.</summary>
    public static void Quad(uint textureId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 uvTl, Vector2 uvBr, Raylib_cs.Color color)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uvTl.X, uvTl.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uvTl.X, uvBr.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvBr.X, uvBr.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvBr.X, uvTl.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A flat coloured quad (the darkening planes, widget fills).</summary>
    public static void Solid(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Raylib_cs.Color color)
    {
        var white = Rlgl.GetTextureIdDefault();
        Quad(white, tl, bl, br, tr, Vector2.Zero, Vector2.One, color);
    }

    /// <summary>Cuts drawing to a pixel rectangle (y down); flushes what was batched before.</summary>
    public static void Clip(int x, int y, int width, int height, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, screenHeight - (y + height), Math.Max(0, width), Math.Max(0, height));
    }

    public static void NoClip()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }
}
