using System.Numerics;
using Checkpoint.Platform;
using RColor = Raylib_cs.Color;

namespace Checkpoint.Desktop.Rendering;

/// <summary>Conversions between the platform's types and raylib's.</summary>
internal static class RaylibConvert
{
    public static RColor ToRaylib(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>A colour with its alpha multiplied by <paramref name="alpha"/>.</summary>
    public static RColor ToRaylib(this Color c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>The world matrix of a transform (System.Numerics convention), built from the local poses up the parent chain.</summary>
    public static Matrix4x4 WorldMatrix(Transform t)
    {
        var m = Matrix4x4.CreateScale(t.LocalScale)
            * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
            * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? m : m * WorldMatrix(t.Parent);
    }
}
