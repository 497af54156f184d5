using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Rendering;

/// <summary>
/// The sky behind the 3D scene: each row of the screen takes the colour of the direction it looks in, from
/// the horizon colour (which the distance fog also fades into) up to the colour overhead, so the sky stays put
/// as the camera turns. Drawn as horizontal bands whose edge colours are worked out here, blended down each
/// band: a pixel shader would do the same work half a million times a frame on a software rasteriser. The
/// bands lie on the far plane and are drawn after the opaque scene with the depth test on, so they fill only
/// the pixels that nothing covers: a software rasteriser pays for every pixel it fills.
/// </summary>
internal static class SkyBackdrop
{
    /// <summary>Bands down the screen; their colours are exact at their edges and blend linearly between.</summary>
    private const int Bands = 24;

    /// <summary>
    /// Fills what the scene left empty with the sky seen through <paramref name="viewProjection"/> (row vectors).
    /// Expects the depth test on (less or equal) and leaves raylib's matrices at identity: the bands are given in
    /// clip space, at the far plane's depth, which only pixels that nothing was drawn into still hold.
    /// </summary>
    public static void Draw(Matrix4x4 viewProjection, Vector3 horizon, Vector3 zenith)
    {
        if (!Matrix4x4.Invert(viewProjection, out var inverse)) return;
        // the band edges fall on the rows they always did: whole pixels from the top
        int h = Math.Max(1, RL.GetScreenHeight());
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        var top = ColorAt(inverse, 1f, horizon, zenith);
        for (int i = 0; i < Bands; i++)
        {
            int y0 = h * i / Bands, y1 = h * (i + 1) / Bands;
            var bottom = ColorAt(inverse, 1f - 2f * (i + 1) / Bands, horizon, zenith);
            float top0 = 1f - 2f * y0 / h, bottom1 = 1f - 2f * y1 / h;
            Rlgl.CheckRenderBatchLimit(4);
            Corner(-1f, top0, top);
            Corner(-1f, bottom1, bottom);
            Corner(1f, bottom1, bottom);
            Corner(1f, top0, top);
            top = bottom;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(float x, float y, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(x, y, 1f);
    }

    /// <summary>The sky's colour along the ray through the middle of the screen's row at clip-space height <paramref name="y"/>.</summary>
    internal static Raylib_cs.Color ColorAt(in Matrix4x4 inverseViewProjection, float y, Vector3 horizon, Vector3 zenith)
    {
        var near = Vector4.Transform(new Vector4(0, y, -1, 1), inverseViewProjection);
        var far = Vector4.Transform(new Vector4(0, y, 1, 1), inverseViewProjection);
        var dir = Vector3.Normalize(new Vector3(far.X, far.Y, far.Z) / far.W - new Vector3(near.X, near.Y, near.Z) / near.W);
        float up = Math.Clamp(dir.Y, 0f, 1f);
        // a little lighter just above the horizon, deepening upwards; below it, the horizon's haze
        var c = Vector3.Lerp(horizon, zenith, MathF.Pow(up, 0.55f));
        c = Vector3.Lerp(c, horizon * 1.06f, MathF.Exp(-up * 24f) * 0.5f);
        c = Vector3.Min(c, Vector3.One);
        return new Raylib_cs.Color((byte)(c.X * 255f + 0.5f), (byte)(c.Y * 255f + 0.5f), (byte)(c.Z * 255f + 0.5f), (byte)255);
    }
}
