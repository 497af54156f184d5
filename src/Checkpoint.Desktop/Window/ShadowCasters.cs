using Checkpoint.Platform;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Keeps apart the opaque renderers that stand still from those that move, frame after frame, so that the shadow
/// map can draw the first once and only the second as they go. A renderer counts as still once it has stood for
/// <see cref="StillFramesBeforeStill"/> frames since it first showed without ever moving; one that moved (a car
/// that drove in, the gate's arm, a character, a dragged item) stays with the moving ones for as long as it
/// shows. What the moving ones covered before and after each move is gathered into one world box, the part of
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

    private readonly Dictionary<MeshRenderer, Entry> entries = new();
    private readonly List<MeshRenderer> gone = new();
    private int frame;
    private Bounds dirty;

    /// <summary>The still renderers, in the order met; rebuilt only in the frames where <see cref="StillChanged"/> became true.</summary>
    public List<MeshRenderer> Still { get; } = new();

    /// <summary>This frame's moving renderers, with their world boxes at the same index.</summary>
    public List<MeshRenderer> Moving { get; } = new();

    public List<Bounds> MovingBounds { get; } = new();

    /// <summary>The set of still renderers changed (one joined, moved, or went) since the last <see cref="Taken"/>.</summary>
    public bool StillChanged => StillLost || Joined.Count > 0;

    /// <summary>A still renderer moved or went since the last <see cref="Taken"/>: what is drawn of the still ones no longer holds.</summary>
    public bool StillLost { get; private set; }

    /// <summary>Renderers that joined the still ones since the last <see cref="Taken"/> (the map in use has them already, as moving ones).</summary>
    public List<MeshRenderer> Joined { get; } = new();

    /// <summary>A moving renderer moved, showed or went since the last <see cref="Taken"/>: <see cref="Dirty"/> holds where.</summary>
    public bool HasDirty { get; private set; }

    /// <summary>World box around where moving renderers were and are, over their moves since the last <see cref="Taken"/>.</summary>
    public Bounds Dirty => dirty;

    /// <summary>Takes in a frame's opaque renderers, the seen and the culled lists with their world boxes.</summary>
    public void Update(List<MeshRenderer> seen, List<Bounds> seenBounds, List<MeshRenderer> culled, List<Bounds> culledBounds)
    {
        frame++;
        Moving.Clear();
        MovingBounds.Clear();
        Visit(seen, seenBounds);
        Visit(culled, culledBounds);
        foreach (var pair in entries)
        {
            if (pair.Value.Seen != frame) gone.Add(pair.Key);
        }
        for (int i = 0; i < gone.Count; i++)
        {
            var e = entries[gone[i]];
            if (e.IsStill) StillLost = true;
            else AddDirty(e.Bounds);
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

    /// <summary>The map has drawn what changed: start gathering anew.</summary>
    public void Taken()
    {
        StillLost = false;
        Joined.Clear();
        HasDirty = false;
        dirty = default;
    }

    /// <summary>The map has drawn the renderers that joined the still ones.</summary>
    public void JoinedTaken() => Joined.Clear();

    private void Visit(List<MeshRenderer> renderers, List<Bounds> bounds)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh == PrimitiveMesh.Plane) continue;
            int version = r.Transform.Version;
            float opening = r is SkinnedMeshRenderer s ? s.Opening : 0f;
            var box = bounds[i];
            if (!entries.TryGetValue(r, out var e))
            {
                e = new Entry { Version = version, Mesh = r.mesh, Opening = opening };
                entries.Add(r, e);
                AddDirty(box);
            }
            else if (e.Version != version || e.Mesh != r.mesh || e.Opening != opening)
            {
                // where it was and where it is now both change
                AddDirty(e.Bounds);
                AddDirty(box);
                if (e.IsStill) StillLost = true;
                e.IsStill = false;
                e.Moved = true;
                e.Version = version;
                e.Mesh = r.mesh;
                e.Opening = opening;
            }
            else if (!e.IsStill && !e.Moved && ++e.StillFrames >= StillFramesBeforeStill)
            {
                e.IsStill = true;
                Joined.Add(r);
            }
            e.Seen = frame;
            e.Bounds = box;
            if (e.IsStill) continue;
            Moving.Add(r);
            MovingBounds.Add(box);
        }
    }

    private void Collect(List<MeshRenderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            if (entries.TryGetValue(renderers[i], out var e) && e.IsStill) Still.Add(renderers[i]);
        }
    }

    private void AddDirty(in Bounds box)
    {
        dirty = HasDirty ? Bounds.FromMinMax(System.Numerics.Vector3.Min(dirty.Min, box.Min), System.Numerics.Vector3.Max(dirty.Max, box.Max)) : box;
        HasDirty = true;
    }

    private sealed class Entry
    {
        public int Version;
        public PrimitiveMesh Mesh;
        public float Opening;
        public int Seen;
        public int StillFrames;
        public bool Moved;
        public bool IsStill;
        public Bounds Bounds;
    }
}
