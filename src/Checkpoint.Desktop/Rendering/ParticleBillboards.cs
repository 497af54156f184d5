/*
 * Builds one radial dot texture up front, then each draw turns the particles in front of the
 * camera into quads spanned by its right and up vectors, tinted per vertex.
 */
using System.Numerics;
using Checkpoint.Platform;
using Raylib_cs;
using Transform = Checkpoint.Platform.Transform;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Rendering;

/// <summary>Particles as soft round squares that face the camera, drawn through raylib's batch in world space.</summary>
internal sealed class ParticleBillboards : IDisposable
{
    private readonly Texture2D dot;

    public ParticleBillboards()
    {
        // White fading only in alpha, so the vertex colour alone sets the tint.
        var image = RL.GenImageGradientRadial(32, 32, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        dot = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    public void Draw(List<ParticleEffect> effects, Transform camera)
    {
        if (effects.Count == 0) return;
        var right = camera.Right;
        var up = camera.Up;
        var eye = camera.Position;
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var effect in effects)
        {
            foreach (ref readonly var p in effect.Particles)
            {
                // Drops a particle whose centre lies on or behind the camera's plane.
                if (Vector3.Dot(p.Position - eye, camera.Forward) <= 0) continue;
                // Flushes a full batch before the quad starts, so its four vertices stay together.
                Rlgl.CheckRenderBatchLimit(4);
                var c = p.Color.ToRaylib();
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Half extents: size 2 puts the edges 1 either side of the centre.
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Corner(p.Position - r - u, 0, 1);
                Corner(p.Position + r - u, 1, 1);
                Corner(p.Position + r + u, 1, 0);
                Corner(p.Position - r + u, 0, 0);
            }
        }
        Rlgl.End();
        // Back to the default texture, or later shapes would sample the dot.
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // Must precede the vertex, which takes the current coordinate.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => RL.UnloadTexture(dot);
}
