using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Rendering;

/// <summary>
/// A caster as the shadow map holds it: the box of what it draws in its own space (both pieces of a cut-open
/// mesh) and the world matrix it was drawn at.
/// </summary>
internal readonly record struct CasterPose(Bounds Box, Matrix4x4 World)
{
    /// <summary>The world-axis box around it.</summary>
    public Bounds WorldBounds => PrimitiveBounds.Transform(Box, World);

    /// <summary>The pose of a renderer as it stands now.</summary>
    public static CasterPose Of(MeshRenderer r)
    {
        var box = r is SkinnedMeshRenderer { IsWhole: false } s ? s.PiecesBounds(Matrix4x4.Identity) : PrimitiveBounds.Of(r.mesh);
        return new CasterPose(box, r.LocalToWorldMatrix);
    }

    /// <summary>The farthest any corner of the box lies from where it would be under <paramref name="world"/>, squared.</summary>
    public float FarthestMoveSquared(in Matrix4x4 world)
    {
        float farthest = 0f;
        for (int k = 0; k < 8; k++)
        {
            var corner = Box.Corner(k);
            farthest = MathF.Max(farthest, Vector3.DistanceSquared(Vector3.Transform(corner, World), Vector3.Transform(corner, world)));
        }
        return farthest;
    }
}

/// <summary>
/// Keeps apart the opaque renderers that stand still from those that move, frame after frame, so that the shadow
/// map can draw the first once and only the second as they go. A renderer counts as still once it has stood for
/// <see cref="StillFramesBeforeStill"/> frames since it first showed without ever moving; one that moved (a car
/// that drove in, the gate's arm, a character, a dragged item) stays with the moving ones for as long as it
/// shows. Each moving one is held in the map at a pose of its own (<see cref="MovingPoses"/>), taken afresh only
/// when some corner of it has gone a set share of a texel from there (or it changed shape): an officer who
/// breathes or sways by a hair in a frame is not drawn again for it, while a slow drift adds up until it is.
/// What the moving ones covered at their old and new poses is gathered in <see cref="DirtyPoses"/>, the part of
/// the map to draw again. Planes (floors) cast nothing and are left out. Allocates only for renderers it meets
/// for the first time.
/// </summary>
internal sealed class ShadowCasters
{
    /// <summary>
    /// Frames a new renderer must stand still before it joins the still ones: a car is made and then drives
    /// off at once, and would otherwise make the still map be drawn twice, once with it and once without.
    /// </summary>
    public const int StillFramesBeforeStill = 60;

    /// <summary>
    /// How far (in shadow-map texels) a corner of a moving caster must go from where the map holds it before it is
    /// drawn again. Under half a texel sideways the rasterised outline gains or loses at most a row of texels,
    /// which the soft lookup spreads over three; and a third of the lookup's depth bias (a texel and a half) towards
    /// the light cannot shade a lit face. The officer's idle sway moves his parts 0.02 - 0.1 texel a frame.
    /// </summary>
    public const float MoveTexels = 0.5f;

    /// <summary>
    /// Frames a moving caster must stand before the map takes it where it came to rest, if a hair off: what
    /// stops (the car at the barrier, an opened lid) casts from exactly where it stands, as it would have without
    /// the leeway above.
    /// </summary>
    public const int RestFrames = 5;

    /// <summary>Past this many, the parts to draw again are taken together as one world box.</summary>
    private const int MostDirtyPoses = 512;

    private readonly Dictionary<MeshRenderer, Entry> entries = new();
    private readonly List<MeshRenderer> gone = new();
    private int frame;
    private float moveSquared;

    /// <summary>The still renderers, in the order met; rebuilt only in the frames where <see cref="StillChanged"/> became true.</summary>
    public List<MeshRenderer> Still { get; } = new();

    /// <summary>This frame's moving renderers, with the poses the map holds them at, at the same index.</summary>
    public List<MeshRenderer> Moving { get; } = new();

    public List<CasterPose> MovingPoses { get; } = new();

    /// <summary>The set of still renderers changed (one joined, moved, or went) since the last <see cref="Taken"/>.</summary>
    public bool StillChanged => StillLost || Joined.Count > 0;

    /// <summary>A still renderer moved or went since the last <see cref="Taken"/>: what is drawn of the still ones no longer holds.</summary>
    public bool StillLost { get; private set; }

    /// <summary>Renderers that joined the still ones since the last <see cref="Taken"/> (the map in use has them already, as moving ones).</summary>
    public List<MeshRenderer> Joined { get; } = new();

    /// <summary>A moving renderer was taken at a new pose, showed or went since the last <see cref="Taken"/>: <see cref="DirtyPoses"/> holds where.</summary>
    public bool HasDirty => DirtyPoses.Count > 0;

    /// <summary>Where moving renderers were and are in the map, over their changes since the last <see cref="Taken"/>.</summary>
    public List<CasterPose> DirtyPoses { get; } = new();

    /// <summary>
    /// Takes in a frame's opaque renderers, the seen and the culled ones, and the width of a shadow-map texel in
    /// world units (what a move is measured against).
    /// </summary>
    public void Update(List<MeshRenderer> seen, List<MeshRenderer> culled, float texelWorld)
    {
        frame++;
        float move = MoveTexels * texelWorld;
        moveSquared = move * move;
        Moving.Clear();
        MovingPoses.Clear();
        Visit(seen);
        Visit(culled);
        foreach (var pair in entries)
        {
            if (pair.Value.Seen != frame) gone.Add(pair.Key);
        }
        for (int i = 0; i < gone.Count; i++)
        {
            var e = entries[gone[i]];
            if (e.IsStill) StillLost = true;
            else AddDirty(e.Pose);
            entries.Remove(gone[i]);
        }
        gone.Clear();
        if (!StillChanged) return;
        // a renderer that joined and went again before the map took it has nothing to add
        for (int i = Joined.Count - 1; i >= 0; i--)
        {
            if (!entries.ContainsKey(Joined[i])) Joined.RemoveAt(i);
        }
        Still.Clear();
        Collect(seen);
        Collect(culled);
    }

    /// <summary>The pose the map holds a renderer at (a still one's, or one not met yet: where it stands now).</summary>
    public CasterPose PoseOf(MeshRenderer r) => entries.TryGetValue(r, out var e) ? e.Pose : CasterPose.Of(r);

    /// <summary>The map has drawn what changed: start gathering anew.</summary>
    public void Taken()
    {
        StillLost = false;
        Joined.Clear();
        DirtyPoses.Clear();
    }

    /// <summary>The map has drawn the renderers that joined the still ones.</summary>
    public void JoinedTaken() => Joined.Clear();

    private void Visit(List<MeshRenderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh == PrimitiveMesh.Plane) continue;
            int version = r.Transform.Version;
            float opening = r is SkinnedMeshRenderer s ? s.Opening : 0f;
            if (!entries.TryGetValue(r, out var e))
            {
                e = new Entry { Version = version, Mesh = r.mesh, Opening = opening, Pose = CasterPose.Of(r) };
                entries.Add(r, e);
                AddDirty(e.Pose);
            }
            else if (e.Version != version || e.Mesh != r.mesh || e.Opening != opening)
            {
                // a new shape, or a still one that moved at all (the still map is drawn again whole for it), is
                // taken as it is now; a moving one only once it has gone far enough from where the map has it
                bool reshaped = e.Mesh != r.mesh || e.Opening != opening;
                var world = r.LocalToWorldMatrix;
                if (reshaped || e.IsStill || e.Pose.FarthestMoveSquared(world) >= moveSquared)
                {
                    // where it was and where it is now both change
                    AddDirty(e.Pose);
                    e.Pose = reshaped ? CasterPose.Of(r) : e.Pose with { World = world };
                    AddDirty(e.Pose);
                }
                if (e.IsStill) StillLost = true;
                e.IsStill = false;
                e.Moved = true;
                e.StoodFrames = 0;
                e.Version = version;
                e.Mesh = r.mesh;
                e.Opening = opening;
            }
            else if (e.Moved)
            {
                if (++e.StoodFrames == RestFrames && e.Pose.World != r.LocalToWorldMatrix)
                {
                    AddDirty(e.Pose);
                    e.Pose = e.Pose with { World = r.LocalToWorldMatrix };
                    AddDirty(e.Pose);
                }
            }
            else if (!e.IsStill && ++e.StillFrames >= StillFramesBeforeStill)
            {
                e.IsStill = true;
                Joined.Add(r);
            }
            e.Seen = frame;
            if (e.IsStill) continue;
            Moving.Add(r);
            MovingPoses.Add(e.Pose);
        }
    }

    private void Collect(List<MeshRenderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            if (entries.TryGetValue(renderers[i], out var e) && e.IsStill) Still.Add(renderers[i]);
        }
    }

    private void AddDirty(in CasterPose pose)
    {
        if (DirtyPoses.Count < MostDirtyPoses)
        {
            DirtyPoses.Add(pose);
            return;
        }
        // a scene that changes without the map taking it (no pass for a while) keeps one box around it all
        var all = pose.WorldBounds;
        for (int i = 0; i < DirtyPoses.Count; i++)
        {
            all = all.Join(DirtyPoses[i].WorldBounds);
        }
        DirtyPoses.Clear();
        DirtyPoses.Add(new CasterPose(all, Matrix4x4.Identity));
    }

    private sealed class Entry
    {
        public int Version;
        public PrimitiveMesh Mesh;
        public float Opening;
        public int Seen;
        public int StillFrames;
        public int StoodFrames;
        public bool Moved;
        public bool IsStill;
        public CasterPose Pose;
    }
}
