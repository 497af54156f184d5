using System.Globalization;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Review;

/// <summary>A window shape the shots are judged at.</summary>
public readonly record struct WindowShape(int Width, int Height)
{
    /// <summary>The portrait default, a larger portrait window and a landscape one.</summary>
    public static readonly IReadOnlyList<WindowShape> Judged = [new(540, 960), new(720, 1280), new(960, 540)];

    /// <inheritdoc/>
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>A HUD graphic's rectangle on screen (pixels, y up), with the path that names it.</summary>
public readonly record struct HudBox(string Path, Vector2 Min, Vector2 Max)
{
    /// <summary>True when the point lies within <paramref name="ring"/> pixels of the rectangle.</summary>
    public bool Near(Vector2 p, float ring) => p.X >= Min.X - ring && p.X <= Max.X + ring && p.Y >= Min.Y - ring && p.Y <= Max.Y + ring;

    /// <summary>True when the two rectangles share more than a pixel's width.</summary>
    public bool Overlaps(HudBox other) =>
        MathF.Min(Max.X, other.Max.X) - MathF.Max(Min.X, other.Min.X) > 1f && MathF.Min(Max.Y, other.Max.Y) - MathF.Max(Min.Y, other.Min.Y) > 1f;
}

/// <summary>How one shot of a car part or item measures up, over the judged window shapes.</summary>
public sealed class ShotFigures
{
    /// <summary>The least share (0..1) of the target's visible area that nothing stands in front of.</summary>
    public float Seen { get; set; } = 1f;

    /// <summary>What stands in front of it where <see cref="Seen"/> is least.</summary>
    public string? HiddenBy { get; set; }

    /// <summary>The largest share of the view one solid covers.</summary>
    public float Surface { get; set; }

    /// <summary>The solid of <see cref="Surface"/>.</summary>
    public string? SurfaceBy { get; set; }

    /// <summary>The least contrast of the hint's rim against what lies around the target.</summary>
    public float RimContrast { get; set; } = float.PositiveInfinity;

    /// <summary>The broken rules, one line each (without the car and check).</summary>
    public List<string> Faults { get; } = [];
}

/// <summary>
/// Judges how the camera frames a part to press or an item to drag, by rays through the view against the drawn
/// solids: the target lies wholly in the window and clear of the HUD, most of it can be seen, no one solid fills
/// the view, the help's rim stands out from its surroundings and, for a part, a press on what shows of it reaches
/// it. Colours are the materials' own, unlit.
/// </summary>
public static class ShotReview
{
    /// <summary>Least share of a target's visible area that must be free of anything in front of it.</summary>
    public const float MinSeen = 0.8f;

    /// <summary>Largest share of the view one surface (the blocks of one material under one parent) may cover.</summary>
    public const float MaxSurface = 0.6f;

    /// <summary>Least contrast (ratio of relative luminances) of the help's rim against what surrounds the target.</summary>
    public const float MinRimContrast = 3f;

    /// <summary>Least share of a part's visible area where a press reaches the part itself.</summary>
    public const float MinPressed = 0.8f;

    /// <summary>Margin (pixels at 540x960, scaled with the window) that the target keeps from the window's edges and the HUD.</summary>
    public const float Clearance = 8f;

    private const int FootprintGrid = 28;
    private const int ViewGridShort = 27;
    private const int ViewGridLong = 48;

    /// <summary>What one judgement needs besides the camera and the target.</summary>
    public sealed record Context(
        Engine Engine,
        SceneBlocks Blocks,
        IReadOnlyDictionary<WindowShape, IReadOnlyList<HudBox>> Hud,
        IReadOnlyList<Color> Paints,
        Material? Paint);

    /// <summary>
    /// Judges the target as the main camera frames it now, at every judged window shape; <paramref name="mustShow"/>
    /// (the driver's head in the driver check) must lie wholly in view too.
    /// </summary>
    public static ShotFigures Judge(Context context, SceneObject target, bool isPart, SceneObject? mustShow = null)
    {
        var figures = new ShotFigures();
        var engine = context.Engine;
        var cam = engine.MainCamera;
        if (cam == null)
        {
            figures.Faults.Add("no camera");
            return figures;
        }
        var solids = SolidsOf(context.Blocks, target);
        if (solids.Count == 0)
        {
            figures.Faults.Add($"{Name(target)}: draws nothing");
            return figures;
        }
        var screen = engine.Screen;
        var (w0, h0) = (screen.Width, screen.Height);
        try
        {
            foreach (var shape in WindowShape.Judged)
            {
                (screen.Width, screen.Height) = (shape.Width, shape.Height);
                JudgeAt(context, cam, shape, target, solids, isPart, mustShow, figures);
            }
        }
        finally
        {
            (screen.Width, screen.Height) = (w0, h0);
        }
        return figures;
    }

    /// <summary>The solids that make up a target: its own blocks without the items lying in it, or its collider's box.</summary>
    public static List<Block> SolidsOf(SceneBlocks blocks, SceneObject target)
    {
        bool isItem = target.Layer == CarTags.ContrabandLayer;
        var own = blocks.Under(target).Where(b => isItem || !InsideItem(b.Object, target)).ToList();
        if (own.Count == 0 && target.GetComponent<Collider>() is { } collider) own.Add(Block.OfBox(target, collider.Bounds));
        return own;
    }

    private static bool InsideItem(SceneObject obj, SceneObject stop)
    {
        for (var t = obj.Transform; t != null && t.Object != stop; t = t.Parent)
        {
            if (t.Object.Layer == CarTags.ContrabandLayer || t.Object.Layer == CarTags.DragCopyLayer) return true;
        }
        return false;
    }

    private static void JudgeAt(Context context, Camera cam, WindowShape shape, SceneObject target, List<Block> solids, bool isPart,
        SceneObject? mustShow, ShotFigures figures)
    {
        float ring = Clearance * MathF.Min(shape.Width / 540f, shape.Height / 960f);
        string what = Name(target);

        // wholly in the window, clear of its edges
        // a camera inside a solid sees nothing but its inside
        if (shape == WindowShape.Judged[0] && context.Blocks.All.FirstOrDefault(b => b.Contains(cam.Transform.Position)) is { } enclosing)
        {
            figures.Seen = 0f;
            figures.HiddenBy = enclosing.Object.Path;
            figures.Faults.Add($"seen: the camera on {what} stands inside {enclosing.Object.Path}");
        }
        var (min, max, outside) = Footprint(cam, solids, shape, ring);
        if (outside > 0f) figures.Faults.Add(F($"in view: {what} {outside:0%} outside the {shape} window"));
        if (mustShow != null)
        {
            var head = context.Blocks.Under(mustShow).ToList();
            var (_, _, off) = Footprint(cam, head, shape, 0f);
            if (head.Count == 0) figures.Faults.Add($"in view: {Name(mustShow)} draws nothing");
            else if (off > 0f) figures.Faults.Add(F($"in view: {Name(mustShow)} {off:0%} outside the {shape} window"));
        }
        if (max.X <= min.X || max.Y <= min.Y) return;

        // the target's visible area, sampled by rays through a grid over its screen box (and a margin for its rim)
        var pad = (max - min) * 0.25f + new Vector2(2f * ring);
        var gmin = Vector2.Max(min - pad, Vector2.Zero);
        var gmax = Vector2.Min(max + pad, new Vector2(shape.Width, shape.Height));
        int n = FootprintGrid;
        var kind = new sbyte[n, n]; // 0 misses the target, 1 target hidden, 2 target seen
        var behind = new Block?[n, n];
        int onTarget = 0, seen = 0, pressed = 0;
        var hiders = new Dictionary<string, int>();
        string? underHud = null;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                var p = new Vector2(gmin.X + (i + 0.5f) * (gmax.X - gmin.X) / n, gmin.Y + (j + 0.5f) * (gmax.Y - gmin.Y) / n);
                var ray = cam.ScreenPointToRay(p);
                float? tTarget = null;
                foreach (var s in solids)
                {
                    if (s.Hit(ray.Origin, ray.Direction, tTarget ?? 100f) is float t) tTarget = t;
                }
                var (first, tFirst) = context.Blocks.FirstHit(ray.Origin, ray.Direction);
                if (tTarget is not float tt)
                {
                    behind[i, j] = first;
                    continue;
                }
                // a point of the target that lies inside another solid (a drawer in its dashboard) is not part of
                // what the player can be shown
                var at = ray.Origin + ray.Direction * tt;
                if (context.Blocks.All.Any(b => !solids.Any(s => s.Object == b.Object) && b.Contains(at)))
                {
                    behind[i, j] = first;
                    continue;
                }
                onTarget++;
                bool visible = first == null || tFirst >= tt - 1e-3f || solids.Any(s => s.Object == first.Object);
                kind[i, j] = (sbyte)(visible ? 2 : 1);
                if (!visible)
                {
                    hiders[first!.Object.Path] = hiders.GetValueOrDefault(first.Object.Path) + 1;
                    continue;
                }
                seen++;
                if (underHud == null)
                {
                    foreach (var box in context.Hud.GetValueOrDefault(shape) ?? [])
                    {
                        if (box.Near(p, ring))
                        {
                            underHud = box.Path;
                            break;
                        }
                    }
                }
                if (isPart && Presses(context.Engine, p, target)) pressed++;
            }
        }
        if (onTarget == 0)
        {
            figures.Faults.Add($"in view: {what} not met by any ray at {shape}");
            return;
        }
        float seenShare = (float)seen / onTarget;
        if (seenShare < figures.Seen)
        {
            figures.Seen = seenShare;
            figures.HiddenBy = hiders.Count > 0 ? hiders.MaxBy(h => h.Value).Key : null;
        }
        if (seenShare < MinSeen) figures.Faults.Add(F($"seen: {what} {seenShare:0%} seen at {shape}, hidden by {figures.HiddenBy}"));
        if (underHud != null) figures.Faults.Add($"clear of the HUD: {what} under {underHud} at {shape}");
        if (isPart && seen > 0 && (float)pressed / seen < MinPressed)
        {
            figures.Faults.Add(F($"press: a press on {what} reaches it on {(float)pressed / seen:0%} of what shows at {shape}"));
        }

        // the rim: what lies just outside the target's outline, against the help's two rim tones
        var around = new List<Block?>();
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                if (kind[i, j] == 2) continue;
                bool edge = (i > 0 && kind[i - 1, j] == 2) || (i < n - 1 && kind[i + 1, j] == 2) || (j > 0 && kind[i, j - 1] == 2) || (j < n - 1 && kind[i, j + 1] == 2);
                if (edge) around.Add(kind[i, j] == 0 ? behind[i, j] : null);
            }
        }
        if (around.Count > 0)
        {
            var paints = context.Paints.Count > 0 ? context.Paints : [Color.White];
            foreach (var paint in paints)
            {
                // the rim reads where most of its length stands out: the tenth worst sample decides
                var contrasts = around.Select(b => RimContrast(b == null ? cam.backgroundColor : b.Material == context.Paint && context.Paint != null ? paint : b.Color))
                    .OrderBy(c => c).ToList();
                float low = contrasts[contrasts.Count / 10];
                if (low < figures.RimContrast) figures.RimContrast = low;
            }
        }
        if (around.Count > 0 && figures.RimContrast < MinRimContrast && !figures.Faults.Any(f => f.StartsWith("rim", StringComparison.Ordinal)))
        {
            figures.Faults.Add(F($"rim: {what} rim contrast {figures.RimContrast:0.0} at {shape}"));
        }

        // no single solid fills the view
        JudgeSurface(context, cam, shape, figures);
    }

    private static void JudgeSurface(Context context, Camera cam, WindowShape shape, ShotFigures figures)
    {
        bool portrait = shape.Height >= shape.Width;
        int nx = portrait ? ViewGridShort : ViewGridLong, ny = portrait ? ViewGridLong : ViewGridShort;
        var counts = new Dictionary<object, (int Count, string Name)>();
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < ny; j++)
            {
                var ray = cam.ScreenPointToRay(new Vector2((i + 0.5f) * shape.Width / nx, (j + 0.5f) * shape.Height / ny));
                var (first, _) = context.Blocks.FirstHit(ray.Origin, ray.Direction);
                if (first == null) continue;
                // the blocks of one material on one part read as one surface (a seat's back, cushion and headrest
                // in one brown; the body's panels in its paint)
                object key = first.Material is { } material ? (material, first.Object.Transform.Parent?.Object) : first.Object;
                var c = counts.TryGetValue(key, out var had) ? had : (Count: 0, Name: first.Material is { } m ? $"{m.Name} ({Name(first.Object)})" : Name(first.Object));
                counts[key] = (c.Count + 1, c.Name);
            }
        }
        if (counts.Count == 0) return;
        var top = counts.Values.MaxBy(c => c.Count);
        float share = (float)top.Count / (nx * ny);
        if (share > figures.Surface)
        {
            figures.Surface = share;
            figures.SurfaceBy = top.Name;
        }
        if (share > MaxSurface) figures.Faults.Add(F($"surface: {top.Name} covers {share:0%} of the {shape} view"));
    }

    /// <summary>The screen box of the solids' corners clamped to the window, and the share of corners outside the window's margin.</summary>
    private static (Vector2 Min, Vector2 Max, float Outside) Footprint(Camera cam, List<Block> solids, WindowShape shape, float ring)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        int corners = 0, outside = 0;
        foreach (var s in solids)
        {
            var local = PrimitiveBounds.Of(s.Mesh);
            for (int c = 0; c < 8; c++)
            {
                var world = Vector3.Transform(local.Corner(c), s.World);
                var p = cam.WorldToScreenPoint(world);
                corners++;
                if (p.Z <= cam.nearClipPlane || p.X < ring || p.Y < ring || p.X > shape.Width - ring || p.Y > shape.Height - ring) outside++;
                if (p.Z <= 0f) continue;
                var q = Vector2.Clamp(new Vector2(p.X, p.Y), Vector2.Zero, new Vector2(shape.Width, shape.Height));
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
            }
        }
        return (min, max, corners == 0 ? 1f : (float)outside / corners);
    }

    private static bool Presses(Engine engine, Vector2 p, SceneObject target)
    {
        var hit = engine.Pointer.ObjectAt(p);
        return hit != null && (hit == target || hit.Transform.IsChildOf(target.Transform));
    }

    /// <summary>The better of the rim's two tones against a colour: the bright rim on dark surroundings, its dark edge on light ones.</summary>
    public static float RimContrast(Color around) =>
        MathF.Max(Contrast(HintColors.Rim, around), Contrast(HintColors.Edge, around));

    /// <summary>Relative luminance of a colour (sRGB channels).</summary>
    public static float Luminance(Color c)
    {
        static float Channel(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
    }

    /// <summary>Contrast ratio of two colours: 1 (the same) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>An object's path below its car (or its own path outside one).</summary>
    public static string Name(SceneObject obj)
    {
        var car = obj.Transform;
        while (car.Parent != null && car.Object.GetComponent<Car>() == null) car = car.Parent;
        if (car.Object.GetComponent<Car>() == null || car.Object == obj) return obj.Path;
        return obj.Path.StartsWith(car.Object.Path + "/", StringComparison.Ordinal) ? obj.Path[(car.Object.Path.Length + 1)..] : obj.Path;
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
