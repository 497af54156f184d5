using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Cars;

/// <summary>
/// Every shipped car searched through all its checks with every item in it, by the AutoPlayer: what the player
/// must press lies in view and clear of the HUD, and what the player drags an item onto can be seen from there.
/// </summary>
public class CarSightTests
{
    public static TheoryData<string> Cars => RealContent.CarData();

    /// <summary>The window shapes the game is tested in: the portrait default, a larger portrait one, landscape.</summary>
    private static readonly (int W, int H)[] Sizes = [(540, 960), (720, 1280), (960, 540)];

    /// <summary>How far around a target's centre (pixels) the HUD must leave it free, at 540x960.</summary>
    private const float Clearance = 12f;

    private static readonly Lazy<HudPanels> Hud = new(() => new HudPanels());

    [Theory]
    [MemberData(nameof(Cars))]
    public void What_the_player_presses_or_drags_onto_is_in_view_and_clear_of_the_hud(string name)
    {
        var stage = CarStage.Create(name, new Level(1, RealContent.CarNames.ToList().IndexOf(name), [.. Enumerable.Range(0, 10)]), everyItem: true);
        stage.AddAutoPlayer();
        var car = stage.Car;
        // each target is judged as the player sees it before acting, once the camera has stopped and no lid,
        // door or drawer is on its way; the AutoPlayer thinks long enough after each gesture for that
        var autoPlayer = stage.Engine.FindFirst<AutoPlayer>()!;
        autoPlayer.thinkFrames = 150;
        var hinges = car.Object.GetComponentsInChildren<HingeJoint>(true);
        var presses = new Dictionary<string, List<string>?>();
        var drags = new Dictionary<string, List<string>?>();
        var lastPoses = new List<Vector3>();

        bool Settled(Camera cam)
        {
            var poses = new List<Vector3> { cam.Transform.Position };
            poses.AddRange(hinges.Select(j => j.Transform.Position));
            // a drawer eases towards its stop, so "still" is under a tenth of a millimetre a frame
            bool still = poses.Count == lastPoses.Count && poses.Zip(lastPoses).All(p => Vector3.Distance(p.First, p.Second) < 1e-4f);
            lastPoses = poses;
            return still && hinges.All(j => j.Velocity == 0f);
        }

        bool done = stage.Host.RunUntil(() =>
        {
            var target = car.HelpObject;
            var cam = stage.Engine.MainCamera;
            if (!CarTags.Exists(target) || cam == null) return stage.Walk.Done;
            // a press target once the hand points at it; an item while its drag copy is on offer
            bool item = target!.Layer == CarTags.ContrabandLayer;
            if (item ? car.CurrentContraband == null || car.CurrentContraband.Layer != CarTags.DragCopyLayer : !stage.Hand.ActiveInHierarchy) return stage.Walk.Done;
            var seen = item ? drags : presses;
            seen.TryAdd(target.Path, null);
            if (!Settled(cam)) return stage.Walk.Done;
            var faults = new List<string>();
            if (item)
            {
                CheckOnScreen(stage, cam, $"item {target.Path}", SightLines.BoundsOf(target).Center, faults);
                CheckInSight(car, cam.Transform.Position, target, faults);
                CheckContrast(car, cam.Transform.Position, target, faults);
            }
            else if (target.GetComponent<Collider>() is { } collider)
            {
                CheckOnScreen(stage, cam, $"press {target.Path}", collider.Bounds.Center, faults);
            }
            seen[target.Path] = faults;
            return stage.Walk.Done;
        }, 3000);

        Assert.True(done, $"{name}: the walk stuck at {stage.Walk.Current} (help target {car.HelpObject?.Path})");
        Assert.True(presses.Count >= 10 && drags.Count >= 10, $"{name}: only {presses.Count} press targets and {drags.Count} items seen");
        var all = presses.Concat(drags).SelectMany(p => p.Value ?? [$"{p.Key}: never seen with the camera and the car at rest"]).ToList();
        Assert.True(all.Count == 0, $"{name}:\n" + string.Join("\n", all));
    }

    /// <summary>The point and a ring around it project into the window, away from its edges and from every HUD graphic, at each size.</summary>
    private static void CheckOnScreen(CarStage stage, Camera cam, string what, Vector3 world, List<string> faults)
    {
        var screen = stage.Engine.Screen;
        var (w0, h0) = (screen.Width, screen.Height);
        try
        {
            foreach (var (w, h) in Sizes)
            {
                (screen.Width, screen.Height) = (w, h);
                var p = cam.WorldToScreenPoint(world);
                var at = new Vector2(p.X, p.Y);
                float ring = Clearance * MathF.Min(w / 540f, h / 960f);
                if (p.Z <= 0 || at.X < ring || at.Y < ring || at.X > w - ring || at.Y > h - ring)
                {
                    faults.Add($"{what}: off the {w}x{h} window at {at}");
                    continue;
                }
                if (Hud.Value.Covering(w, h, at, ring) is { } panel) faults.Add($"{what}: under the HUD's {panel} at {w}x{h} ({at})");
            }
        }
        finally
        {
            (screen.Width, screen.Height) = (w0, h0);
        }
    }

    /// <summary>
    /// The item shows, not just an edge of it: no opaque block of the car stands between the camera and its
    /// centre, nor in front of most of its body (the eight points halfway from its centre to its box's corners).
    /// </summary>
    private static void CheckInSight(Car car, Vector3 eye, SceneObject item, List<string> faults)
    {
        var bounds = SightLines.BoundsOf(item);
        var blocks = car.Object.GetComponentsInChildren<MeshRenderer>().Where(r =>
            r.Enabled && r.mesh != PrimitiveMesh.Sphere && r.sharedMaterial is { IsTransparent: false }
            // an item's own blocks, and a seat back cut open (its blend shape down), let the eye through
            && !r.Transform.IsChildOf(item.Transform) && !(r is SkinnedMeshRenderer seat && seat.GetBlendShapeWeight(0) < 100f)).ToList();
        string? Blocker(Vector3 point)
        {
            var at = SightLines.EntryPoint(eye, point, bounds.Min, bounds.Max);
            return blocks.FirstOrDefault(r => SightLines.SegmentCrossesUnitCube(r.LocalToWorldMatrix, eye, at))?.Object.Path;
        }
        if (Blocker(bounds.Center) is { } front)
        {
            faults.Add($"item {item.Path}: hidden behind {front}");
            return;
        }
        var hidden = new List<string>();
        for (int c = 0; c < 8; c++)
        {
            var corner = bounds.Center + bounds.Size * 0.25f * new Vector3((c & 1) * 2 - 1, ((c >> 1) & 1) * 2 - 1, ((c >> 2) & 1) * 2 - 1);
            if (Blocker(corner) is { } by) hidden.Add(by);
        }
        if (hidden.Count >= 4) faults.Add($"item {item.Path}: {hidden.Count} of 8 points hidden, behind {string.Join(", ", hidden.Distinct())}");
    }

    /// <summary>An item this dark (relative luminance of its main colour) needs a surface that sets it off.</summary>
    private const float Dark = 0.2f;

    /// <summary>Least contrast (WCAG ratio of relative luminances) between a dark item and the surface behind it.</summary>
    private const float MinContrast = 3f;

    /// <summary>A dark item's main colour (its largest block) stands out from the first block behind it along the line of sight.</summary>
    private static void CheckContrast(Car car, Vector3 eye, SceneObject item, List<string> faults)
    {
        var bounds = SightLines.BoundsOf(item);
        var main = item.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.sharedMaterial != null)
            .MaxBy(r => r.Transform.LossyScale.X * r.Transform.LossyScale.Y * r.Transform.LossyScale.Z);
        if (main == null) return;
        var dir = Vector3.Normalize(bounds.Center - eye);
        var far = bounds.Center + dir * 0.6f;
        MeshRenderer? behind = null;
        float nearest = float.MaxValue;
        foreach (var r in car.Object.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled || r.sharedMaterial is not { IsTransparent: false } || r.Transform.IsChildOf(item.Transform)) continue;
            if (SightLines.SegmentHit(r.LocalToWorldMatrix, bounds.Center, far) is float t && t < nearest) (nearest, behind) = (t, r);
        }
        if (behind == null) return;
        float ratio = ShotReview.Contrast(main.sharedMaterial!.Color, behind.sharedMaterial!.Color);
        if (ShotReview.Luminance(main.sharedMaterial.Color) < Dark && ratio < MinContrast)
        {
            faults.Add(FormattableString.Invariant($"item {item.Path}: {main.sharedMaterial.Name} on {behind.sharedMaterial.Name} ({behind.Object.Path}), contrast {ratio:0.00}"));
        }
    }

    /// <summary>The real HUD of the week scenes while a car is searched (three checklist rows), laid out at any window size.</summary>
    private sealed class HudPanels
    {
        private readonly HeadlessHost host = new(1, new MemoryKeyValueStore(), RealContent.Source());

        public HudPanels()
        {
            host.LoadScene(0);
            var hud = host.Engine.FindFirst<HudCanvas>()!;
            // the car has arrived: the level's caption has gone and the checklist shows
            bool searching = host.RunUntil(() => host.Engine.FindFirst<CarCycle>()?.car != null && !hud.levelLabel!.Object.ActiveInHierarchy
                && hud.checkPoints!.Object.ActiveInHierarchy, 60);
            if (!searching) throw new InvalidOperationException("the week scene never got to a car being searched");
            hud.checkPoints!.GenerateLevel(new Level(1, 0, [CarCheck.Inside, CarCheck.Seat, CarCheck.Hood]), false);
            host.Frames(2);
        }

        /// <summary>The path of a HUD graphic drawn within <paramref name="ring"/> pixels of the point, or null.</summary>
        public string? Covering(int w, int h, Vector2 at, float ring)
        {
            lock (this)
            {
                (host.Engine.Screen.Width, host.Engine.Screen.Height) = (w, h);
                host.Engine.Pointer.ObjectAt(at);
                foreach (var g in host.Engine.FindAll<Graphic>())
                {
                    if (g.Object.Name == "HelpHand" || g.color.A < 0.05f || g is Text { text: null or "" } || g.Rect is not { } rect) continue;
                    foreach (var d in new[] { Vector2.Zero, new(ring, 0), new(-ring, 0), new(0, ring), new(0, -ring) })
                    {
                        if (rect.Contains(at + d)) return g.Object.Path;
                    }
                }
                return null;
            }
        }
    }
}
