using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Cars;

/// <summary>Drag copies and take-out sparks handed out again: a reused one must look and act like a new one.</summary>
public class DragCopyPoolTests
{
    // a root with a collider and the drag script, a shown part with a renderer below a group, and a hidden part
    private static Template ItemTemplate()
    {
        var root = new SceneObject("kb_jar") { Layer = Layers.NameToLayer("KB"), Tag = "Untagged" };
        root.Transform.LocalPosition = new Vector3(0.1f, -0.1f, 0.5f);
        root.Transform.LocalRotation = MathUtil.Euler(20f, 30f, 0f);
        root.Transform.LocalScale = new Vector3(0.5f);
        root.AddComponent(new BoxCollider { size = new Vector3(0.1f) });
        root.AddComponent<ContrabandDrag>();
        var look = root.CreateChild("look");
        var jar = look.CreateChild("jar");
        jar.Transform.LocalScale = new Vector3(0.06f, 0.08f, 0.06f);
        jar.AddComponent(new MeshRenderer { mesh = PrimitiveMesh.Cylinder });
        var label = root.CreateChild("label");
        label.SetActive(false);
        return new Template("kb_jar", root);
    }

    private static List<Transform> Parts(SceneObject obj)
    {
        var all = new List<Transform>();
        void Walk(Transform t)
        {
            all.Add(t);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(obj.Transform);
        return all;
    }

    private static void AssertLike(SceneObject fresh, SceneObject reused)
    {
        var want = Parts(fresh);
        var got = Parts(reused);
        Assert.Equal(want.Select(t => t.Name), got.Select(t => t.Name));
        for (int i = 0; i < want.Count; i++)
        {
            string at = got[i].Name;
            Assert.True(Vector3.Distance(want[i].Position, got[i].Position) < 1e-5f, $"{at}: position {got[i].Position}");
            Assert.True(MathUtil.Angle(want[i].Rotation, got[i].Rotation) < 1e-3f, $"{at}: rotation");
            Assert.True(Vector3.Distance(want[i].LocalScale, got[i].LocalScale) < 1e-5f, $"{at}: scale {got[i].LocalScale}");
            Assert.Equal(want[i].Object.ActiveSelf, got[i].Object.ActiveSelf);
            Assert.Equal(want[i].Object.ActiveInHierarchy, got[i].Object.ActiveInHierarchy);
        }
        Assert.Same(fresh.Transform.Parent, reused.Transform.Parent);
        Assert.Equal(fresh.Layer, reused.Layer);
        Assert.Equal(fresh.Tag, reused.Tag);
        Assert.All(reused.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(0f, r.Highlight));
        var drag = reused.GetComponent<ContrabandDrag>()!;
        Assert.False(drag.isDrag);
        Assert.Null(drag.car);
        Assert.Null(drag.TargetContraband);
        Assert.Equal(0f, drag.DragPercent);
        Assert.Equal(Vector3.One, drag.StartScale);
    }

    [Fact]
    public void A_copy_used_to_the_full_and_taken_again_is_the_same_object_in_a_new_copys_state()
    {
        var rig = CarRig.Create((_, _) => { });
        var e = rig.Engine;
        var cam = rig.Camera.Transform;
        var template = ItemTemplate();
        var pool = DragCopyPool.Below(rig.Root.Transform);
        var fresh = e.Instantiate(template, cam);

        var copy = pool.Take(template, cam, rig.Car);
        rig.Frames(2);
        // all a drop, a pop and a take-out do to it: dragged, laid in the car on another layer, lit, a part
        // shrinking, a part shown, the whole shaking, and the car going before any of it ended
        var drag = copy.GetComponent<ContrabandDrag>()!;
        drag.SetTargetContraband(rig.Root.Transform);
        drag.car = rig.Car;
        drag.isDrag = true;
        drag.DragPercent = 0.7f;
        drag.StartScale = new Vector3(2f);
        copy.Layer = Layers.NameToLayer("DragKB");
        copy.Tag = "FoundKB";
        copy.Transform.SetParent(rig.Root.Transform, true);
        copy.Transform.Position += new Vector3(1f, 2f, 3f);
        copy.GetComponentInChildren<MeshRenderer>()!.Highlight = 0.8f;
        copy.Transform.Find("label")!.Object.SetActive(true);
        e.Tweens.Scale(copy.Transform.GetChild(0), Vector3.Zero, 1f);
        e.Tweens.ShakePosition(copy.Transform, 1f, new Vector3(0f, 0.1f, 0f), 9, 0f, true);
        rig.Car.LastContraband = copy;
        rig.Frames(20);
        pool.TakeBackAll();

        // the car lets go of it as of a destroyed copy, and nothing of it shows or is hit
        Assert.Null(rig.Car.LastContraband);
        Assert.False(copy.ActiveInHierarchy);
        Assert.False(copy.IsDestroyed);
        // nor does it hold on to the car and the item it was for: they would stay in memory with it
        Assert.Null(drag.car);
        Assert.Null(drag.TargetContraband);
        var ray = new Ray(cam.Position, copy.Transform.Position - cam.Position);
        Assert.DoesNotContain(e.Physics.RaycastAll(ray, 100f), h => h.Object == copy);

        var again = pool.Take(template, cam, rig.Car);
        Assert.Same(copy, again);
        AssertLike(fresh, again);
        // the tweens it had went with the car: nothing moves it any more
        rig.Frames(90);
        AssertLike(fresh, again);
        Assert.Equal(1, pool.CopiesMade);
    }

    [Fact]
    public void Copies_made_ahead_for_a_car_are_handed_out_in_a_new_copys_state_and_none_is_made_at_the_hint()
    {
        var rig = CarRig.Create((_, _) => { });
        var cam = rig.Camera.Transform;
        var template = ItemTemplate();
        var pool = DragCopyPool.Below(rig.Root.Transform);
        var fresh = rig.Engine.Instantiate(template, cam);

        pool.Reserve(template, 2);
        pool.Reserve(template, 1);
        Assert.Equal(2, pool.CopiesMade);
        rig.Frames(2);
        var first = pool.Take(template, cam, rig.Car);
        var second = pool.Take(template, cam, rig.Car);

        Assert.NotSame(first, second);
        Assert.Equal(2, pool.CopiesMade);
        AssertLike(fresh, first);
        AssertLike(fresh, second);
        // on offer, a copy made ahead is hit like a new one
        var ray = new Ray(cam.Position, first.Transform.Position - cam.Position);
        Assert.Contains(rig.Engine.Physics.RaycastAll(ray, 100f), h => h.Object == first);
    }

    [Fact]
    public void A_give_back_due_at_the_end_of_a_tween_never_takes_away_the_copy_handed_out_again()
    {
        var rig = CarRig.Create((_, _) => { });
        var e = rig.Engine;
        var cam = rig.Camera.Transform;
        var template = ItemTemplate();
        var pool = DragCopyPool.Below(rig.Root.Transform);

        var copy = pool.Take(template, cam, rig.Car);
        // the window item's jump: it would go back to the pool when the jump lands
        e.Tweens.LocalJump(copy.Transform, copy.Transform.LocalPosition + new Vector3(10f, -10f, 0f), 4f, 1, 1f)
            .OnComplete(pool.GiveLater(copy));
        rig.Frames(10);
        pool.Give(copy);
        var again = pool.Take(template, cam, rig.Car);
        rig.Car.CurrentContraband = again;
        rig.Frames(90);

        Assert.Same(copy, again);
        Assert.Same(cam, again.Transform.Parent);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(again, rig.Car.CurrentContraband);

        // a second copy is made only while the first is out; one the pool never made is destroyed as before
        Assert.NotSame(again, pool.Take(template, cam));
        var stranger = e.CreateObject("kb_jar");
        pool.Give(stranger);
        Assert.True(stranger.IsDestroyed);
    }

    [Fact]
    public void A_burst_played_again_throws_the_same_sparks_as_the_first_one_at_that_place()
    {
        var rig = CarRig.Create((_, _) => { });
        var pool = DragCopyPool.Below(rig.Camera.Transform);
        var at = new Vector3(0.3f, 0.5f, 4f);

        Vector3[] Sparks(out TakeOutBurst burst)
        {
            pool.Burst(rig.Root.Transform, at);
            burst = rig.Engine.FindFirst<TakeOutBurst>()!;
            rig.Frames(4);
            return burst.GetComponent<ParticleEffect>()!.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        var first = Sparks(out var burst);
        Assert.NotEmpty(first);
        Assert.True(rig.RunUntil(() => !burst.Object.ActiveInHierarchy, 2));
        var second = Sparks(out var reused);

        Assert.Same(burst, reused);
        Assert.Same(rig.Root.Transform, reused.Transform.Parent);
        Assert.Equal(first, second);
    }
}
