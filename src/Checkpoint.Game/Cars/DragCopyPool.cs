using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>
/// Drag copies of found items and the sparks of their take-out, kept for reuse. A copy of a template is made the
/// first time a hint needs it and is handed out again at later hints, on later cars too, in the state a fresh copy
/// has: every part's pose and shown flag, the layer and tag, no highlight, no tween on it and no drag under way.
/// Copies that are not out wait under an inactive shelf below the pool's object; what is still out (lying in the
/// car, flying off) comes back when the car goes. Objects the pool did not make are destroyed as before.
/// </summary>
public sealed class DragCopyPool : Component
{
    private SceneObject? shelf;
    private readonly List<Copy> copies = [];
    private readonly List<TakeOutBurst> bursts = [];

    /// <summary>A pool on a new object below <paramref name="parent"/>: it goes when the parent goes.</summary>
    public static DragCopyPool Below(Transform parent)
    {
        var holder = new SceneObject("DragCopies");
        holder.Transform.SetParent(parent, false);
        return holder.AddComponent<DragCopyPool>();
    }

    /// <summary>The engine's pool kept across scene loads, made on first use: a week's scene reuses the copies of the last.</summary>
    public static DragCopyPool Shared(Engine engine)
    {
        foreach (var p in engine.FindAll<DragCopyPool>())
        {
            if (p.Object.KeepAcrossLoads) return p;
        }
        var holder = engine.CreateObject("DragCopies");
        engine.KeepAcrossLoads(holder);
        return holder.AddComponent<DragCopyPool>();
    }

    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/>, placed as a new copy would be. When it
    /// goes back, <paramref name="user"/> lets go of it, as it would of a destroyed copy.
    /// </summary>
    public SceneObject Take(Template template, Transform parent, Car? user = null)
    {
        Shelf();
        for (int i = copies.Count - 1; i >= 0; i--)
        {
            var c = copies[i];
            if (c.Object.IsDestroyed)
            {
                copies.RemoveAt(i);
                continue;
            }
            if (c.Out || c.Template != template) continue;
            c.Restore();
            c.Out = true;
            c.User = user;
            c.Object.Transform.SetParent(parent, false);
            return c.Object;
        }
        var copy = Engine.Instantiate(template, parent);
        copies.Add(new Copy(this, copy, template) { Out = true, User = user });
        return copy;
    }

    /// <summary>The empty object that arms a hint in place of a copy; one for all cars, it is never given back.</summary>
    public SceneObject Placeholder
    {
        get
        {
            if (placeholder is { IsDestroyed: false }) return placeholder;
            placeholder = new SceneObject(CarTags.Placeholder);
            placeholder.Transform.SetParent(Shelf().Transform, false);
            return placeholder;
        }
    }

    private SceneObject? placeholder;

    /// <summary>
    /// Makes copies of <paramref name="template"/> ahead, on the shelf, until it has <paramref name="count"/> in all:
    /// a car about to be searched gets them while it is built, not when the player finds its items.
    /// </summary>
    public void Reserve(Template template, int count)
    {
        var shelfT = Shelf().Transform;
        int have = 0;
        foreach (var c in copies)
        {
            if (c.Template == template && !c.Object.IsDestroyed) have++;
        }
        for (; have < count; have++)
        {
            copies.Add(new Copy(this, Engine.Instantiate(template, shelfT), template));
        }
    }

    /// <summary>Puts a copy back on the shelf at once; an object the pool did not make is destroyed.</summary>
    public void Give(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj == placeholder) return;
        var c = Find(obj);
        if (c == null) Engine.Destroy(obj);
        else c.Back();
    }

    /// <summary>What takes <paramref name="obj"/> away when a tween ends: made once per copy, so a take-out allocates nothing.</summary>
    public Action GiveLater(SceneObject obj) => Find(obj)?.GiveBack ?? (() => Give(obj));

    /// <summary>Takes back every copy and spark burst still out: the car they lie in is about to go.</summary>
    public void TakeBackAll()
    {
        foreach (var c in copies)
        {
            if (c.Out && !c.Object.IsDestroyed) c.Back();
        }
        foreach (var b in bursts)
        {
            if (!b.IsDestroyed && b.Object.Transform.Parent != shelf?.Transform) GiveBack(b);
        }
    }

    /// <summary>A short burst of sparks at <paramref name="at"/>, below <paramref name="owner"/> so that it goes with it.</summary>
    public void Burst(Transform owner, Vector3 at)
    {
        var shelfT = Shelf().Transform;
        TakeOutBurst? burst = null;
        for (int i = bursts.Count - 1; i >= 0; i--)
        {
            var b = bursts[i];
            if (b.IsDestroyed)
            {
                bursts.RemoveAt(i);
                continue;
            }
            if (b.Transform.Parent == shelfT) burst = b;
        }
        if (burst == null)
        {
            burst = TakeOutBurst.Make(this, owner, at);
            bursts.Add(burst);
            return;
        }
        burst.Transform.SetParent(owner, false);
        burst.Transform.Position = at;
        burst.Replay();
    }

    internal void GiveBack(TakeOutBurst burst)
    {
        if (burst.IsDestroyed) return;
        burst.Transform.SetParent(Shelf().Transform, false);
    }

    internal int CopiesMade => copies.Count;

    /// <summary>Copies and bursts out of the pool now (between cars: none).</summary>
    internal int OutCount
    {
        get
        {
            int n = 0;
            foreach (var c in copies)
            {
                if (c.Out && !c.Object.IsDestroyed) n++;
            }
            foreach (var b in bursts)
            {
                if (!b.IsDestroyed && b.Object.Transform.Parent != shelf?.Transform) n++;
            }
            return n;
        }
    }

    private Copy? Find(SceneObject obj)
    {
        foreach (var c in copies)
        {
            if (c.Object == obj) return c;
        }
        return null;
    }

    private SceneObject Shelf()
    {
        if (shelf != null && !shelf.IsDestroyed) return shelf;
        // a new shelf: what hung below the old one went with it
        copies.Clear();
        bursts.Clear();
        shelf = new SceneObject("Shelf");
        shelf.SetActive(false);
        shelf.Transform.SetParent(Transform, false);
        return shelf;
    }

    /// <summary>One copy and the state a fresh copy of its template has, taken right after it was made.</summary>
    private sealed class Copy
    {
        public readonly SceneObject Object;
        public readonly Template Template;
        public readonly Action GiveBack;
        public bool Out;
        public Car? User;
        private readonly DragCopyPool pool;
        private readonly Transform[] parts;
        private readonly Vector3[] positions;
        private readonly Quaternion[] rotations;
        private readonly Vector3[] scales;
        private readonly bool[] shown;
        private readonly MeshRenderer[] renderers;
        private readonly ContrabandDrag? drag;
        private readonly int layer;
        private readonly string tag;

        public Copy(DragCopyPool pool, SceneObject obj, Template template)
        {
            this.pool = pool;
            Object = obj;
            Template = template;
            var list = new List<Transform>();
            Collect(obj.Transform, list);
            parts = [.. list];
            positions = new Vector3[parts.Length];
            rotations = new Quaternion[parts.Length];
            scales = new Vector3[parts.Length];
            shown = new bool[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                var t = parts[i];
                positions[i] = t.LocalPosition;
                rotations[i] = t.LocalRotation;
                scales[i] = t.LocalScale;
                shown[i] = t.Object.ActiveSelf;
            }
            renderers = [.. obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
            drag = obj.GetComponent<ContrabandDrag>();
            layer = obj.Layer;
            tag = obj.Tag;
            GiveBack = () => pool.Give(Object);
        }

        private static void Collect(Transform t, List<Transform> into)
        {
            into.Add(t);
            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
        }

        /// <summary>
        /// Onto the shelf: its tweens end without completing, so none of them comes back for it later, and it lets go
        /// of the car and the item it was for, which would otherwise be kept in memory long after they went.
        /// </summary>
        public void Back()
        {
            Out = false;
            User?.Forget(Object);
            User = null;
            drag?.ClearDrag();
            Stop();
            Object.Transform.SetParent(pool.Shelf().Transform, false);
        }

        public void Restore()
        {
            Stop();
            for (int i = 0; i < parts.Length; i++)
            {
                var t = parts[i];
                t.LocalPosition = positions[i];
                t.LocalRotation = rotations[i];
                t.LocalScale = scales[i];
                t.Object.SetActive(shown[i]);
            }
            foreach (var r in renderers) r.Highlight = 0f;
            Object.Layer = layer;
            Object.Tag = tag;
            drag?.ClearDrag();
        }

        private void Stop()
        {
            foreach (var t in parts) pool.Engine.Tweens.Kill(t);
        }
    }
}
