using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Rendering;

/// <summary>
/// The transparent renderers of a frame, farthest first as they come, made into draws. One whose colour reaches
/// the shader with an alpha of 0 is left out: blended at 0 and with the depth mask off, it leaves every pixel as
/// it was, whatever its highlight (the car's hint boxes spend most of their time so, between blinks). Neighbours
/// in the order that share mesh, material and highlight become one run, drawn as one instanced call: the copies
/// of a call are blended in the order given, so back to front holds. A cut-open skinned mesh adds its two pieces.
/// Rebuilt every frame without allocating once its arrays have grown.
/// </summary>
internal sealed class TransparentRuns
{
    private readonly List<Run> runs = new();
    private Matrix4x4[] worlds = new Matrix4x4[16];
    private int worldCount;

    /// <summary>This frame's runs, in drawing order.</summary>
    public List<Run> Runs => runs;

    /// <summary>All runs' world matrices, transposed for raylib, each run's at <see cref="Run.Start"/>.</summary>
    public Matrix4x4[] Worlds => worlds;

    /// <summary>Renderers of the last build left out as they could not show.</summary>
    public int Skipped { get; private set; }

    /// <summary>True when nothing the renderer draws can change a pixel: its colour's alpha, as the shader gets it, is 0.</summary>
    internal static bool CannotShow(MeshRenderer r) => r.sharedMaterial is { } m && m.Color.ToRaylib().A == 0;

    /// <summary>The runs of renderers given farthest first, each drawn with its highlight times <paramref name="pulse"/>.</summary>
    public void Build(List<MeshRenderer> transparent, float pulse = 1f)
    {
        runs.Clear();
        worldCount = 0;
        Skipped = 0;
        for (int i = 0; i < transparent.Count; i++)
        {
            var r = transparent[i];
            if (CannotShow(r))
            {
                Skipped++;
                continue;
            }
            float highlight = r.Highlight * pulse;
            int last = runs.Count - 1;
            if (last < 0 || !runs[last].Takes(r, highlight))
            {
                runs.Add(new Run(r.mesh, r.sharedMaterial, highlight, worldCount, 0));
                last++;
            }
            var world = r.LocalToWorldMatrix;
            if (r is SkinnedMeshRenderer { IsWhole: false } skinned)
            {
                Add(last, skinned.GetCutPiece(-1) * world);
                Add(last, skinned.GetCutPiece(1) * world);
            }
            else
            {
                Add(last, world);
            }
        }
    }

    private void Add(int run, Matrix4x4 world)
    {
        if (worldCount == worlds.Length) Array.Resize(ref worlds, worldCount * 2);
        // the instanced shader reads a copy's colour from the bottom row: white there leaves the material's own
        var m = Matrix4x4.Transpose(world);
        m.M41 = m.M42 = m.M43 = 1f;
        worlds[worldCount++] = m;
        runs[run] = runs[run] with { Count = runs[run].Count + 1 };
    }

    /// <summary>A copy's world matrix (System.Numerics' row-vector layout).</summary>
    public Matrix4x4 WorldOf(int i)
    {
        var m = worlds[i];
        m.M41 = m.M42 = m.M43 = 0f;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>Copies of one mesh in one material and highlight, next to each other in the back-to-front order.</summary>
    internal readonly record struct Run(PrimitiveMesh Mesh, Material? Material, float Highlight, int Start, int Count)
    {
        public bool Takes(MeshRenderer r, float highlight) =>
            r.mesh == Mesh && ReferenceEquals(r.sharedMaterial, Material) && highlight == Highlight;
    }
}
