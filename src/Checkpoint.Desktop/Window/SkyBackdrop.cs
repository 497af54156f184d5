using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The sky behind the 3D scene: each row of the screen takes the colour of the direction it looks in, from
/// the horizon colour (which the distance fog also fades into) up to the colour overhead, so the sky stays put
/// as the camera turns. Drawn as horizontal bands whose edge colours are worked out here, blended down each
/// band: a pixel shader would do the same work half a million times a frame on a software rasteriser.
/// </summary>
internal static class SkyBackdrop
{
    /// <summary>Bands down the screen; their colours are exact at their edges and blend linearly between.</summary>
    private const int Bands = 24;

    /// <summary>Fills the screen with the sky seen through <paramref name="viewProjection"/> (row vectors).</summary>
    public static void Draw(Matrix4x4 viewProjection, Vector3 horizon, Vector3 zenith)
    {
        if (!Matrix4x4.Invert(viewProjection, out var inverse)) return;
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        var top = ColorAt(inverse, 1f, horizon, zenith);
        for (int i = 0; i < Bands; i++)
        {
            // screen rows from the top; clip space y runs up
            int y0 = h * i / Bands, y1 = h * (i + 1) / Bands;
            var bottom = ColorAt(inverse, 1f - 2f * (i + 1) / Bands, horizon, zenith);
            RL.DrawRectangleGradientV(0, y0, w, y1 - y0, top, bottom);
            top = bottom;
        }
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
