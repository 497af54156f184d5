using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Review;

/// <summary>Which rules a finding is about.</summary>
public enum FindingKind
{
    /// <summary>How a part to press or an item to drag is framed.</summary>
    Shot,

    /// <summary>Parts of a car passing through each other.</summary>
    Parts,

    /// <summary>HUD panels over each other or over a face.</summary>
    Hud,

    /// <summary>A search or a level that does not get to its end.</summary>
    Play,
}

/// <summary>One broken rule: the car, the check during which it shows and what is wrong (naming the part or item and the figure).</summary>
public sealed record Finding(string Car, string Check, string What, FindingKind Kind)
{
    /// <inheritdoc/>
    public override string ToString() => $"{Car}, {Check}: {What}";
}

/// <summary>One judged shot: the check, the part pressed or item dragged, and its figures.</summary>
public sealed record ShotRecord(string Check, string Target, bool IsPart, ShotFigures Figures);

/// <summary>What searching one car through every check found.</summary>
public sealed class CarReport
{
    /// <summary>The car template's name.</summary>
    public required string Car { get; init; }

    /// <summary>Every shot judged, in the order they came.</summary>
    public List<ShotRecord> Shots { get; } = [];

    /// <summary>Every broken rule.</summary>
    public List<Finding> Findings { get; } = [];

    /// <summary>The worst figures of the shots of one check (all checks for null): least seen share and largest surface share.</summary>
    public (float Seen, float Surface) Worst(string? check)
    {
        var shots = Shots.Where(s => check == null || s.Check == check).ToList();
        return shots.Count == 0 ? (1f, 0f) : (shots.Min(s => s.Figures.Seen), shots.Max(s => s.Figures.Surface));
    }
}

/// <summary>
/// Searches one car through all ten checks with every item in it, played by the AutoPlayer on an
/// <see cref="InspectionStage"/>, and judges each part to press and each item to drag once the camera and every
/// hinge are still (<see cref="ShotReview"/>), and the car's parts against each other in every state it passes
/// through (<see cref="PartOverlaps"/>).
/// </summary>
public static class CarReview
{
    /// <summary>Frames the camera and every hinge must have been still before a shot is judged.</summary>
    public const int SettleFrames = 10;

    /// <summary>The short name of a check in reports: its checklist row's name without the prefix ("trunk", "driver").</summary>
    public static string CheckName(CarCheck? check) => check == null ? "arrival" : check.RowTemplate.Replace("check_", "", StringComparison.Ordinal);

    /// <summary>Searches the car template <paramref name="template"/> (index <paramref name="carIndex"/> in the catalog's car list).</summary>
    public static CarReport Run(JsonSceneSource source, string template, int carIndex, IReadOnlyDictionary<WindowShape, IReadOnlyList<HudBox>> hud, int seed = 1)
    {
        var report = new CarReport { Car = template };
        var stage = InspectionStage.Create(source, template, new Level(1, carIndex, [.. Enumerable.Range(0, CarCheck.All.Count)]), seed, everyItem: true);
        var player = stage.AddAutoPlayer();
        // each target is judged as the player sees it before acting, once the camera has stopped and no lid, door
        // or drawer is on its way; the AutoPlayer thinks long enough after each gesture for that
        player.thinkFrames = 150;
        var car = stage.Car;
        var engine = stage.Engine;
        var hinges = car.Object.GetComponentsInChildren<HingeJoint>(true);
        var seats = car.Object.GetComponentsInChildren<SkinnedMeshRenderer>(true);
        var lastPoses = new List<Vector3>();
        int stillFrames = 0;
        var judged = new HashSet<string>();
        var judgedTargets = new HashSet<string>();
        var pending = new Dictionary<string, string>();
        var states = new HashSet<string>();
        var said = new HashSet<string>();
        var paints = car.carColors.Length > 0 ? car.carColors : (car.carMaterial != null ? [car.carMaterial.Color] : []);

        bool Settled(Camera cam)
        {
            var poses = new List<Vector3> { cam.Transform.Position };
            poses.AddRange(hinges.Select(j => j.Transform.Position));
            // a drawer eases towards its stop, so "still" is under a tenth of a millimetre a frame
            bool still = poses.Count == lastPoses.Count && poses.Zip(lastPoses).All(p => Vector3.Distance(p.First, p.Second) < 1e-4f)
                && hinges.All(j => j.Velocity == 0f && (!j.useSpring || MathF.Abs(j.Angle - j.spring.targetPosition) < 0.5f));
            lastPoses = poses;
            // still for a few frames running, every lid at the angle it is told to go to: a lid just let go has not moved yet
            stillFrames = still ? stillFrames + 1 : 0;
            return stillFrames >= SettleFrames;
        }

        // a rule broken in one state of the car is said once, with the check where it first showed
        void Add(string check, string what, FindingKind kind)
        {
            if (said.Add(what)) report.Findings.Add(new Finding(template, check, what, kind));
        }

        bool done = stage.Host.RunUntil(() =>
        {
            var target = car.HelpObject;
            var cam = engine.MainCamera;
            if (!CarTags.Exists(target) || cam == null) return stage.Walk.Done;
            // a press target once the hand points at it; an item while its drag copy is on offer
            bool item = target!.Layer == CarTags.ContrabandLayer;
            if (item ? car.CurrentContraband == null || car.CurrentContraband.Layer != CarTags.DragCopyLayer : !stage.Hand.ActiveInHierarchy) return stage.Walk.Done;
            string check = CheckName(stage.Walk.CurrentCheck);
            var camPos = cam.Transform.Position;
            string key = $"{(item ? "drag" : "press")} {target.Path} {MathF.Round(camPos.X, 2)},{MathF.Round(camPos.Y, 2)},{MathF.Round(camPos.Z, 2)} {State(target)}";
            string who = (item ? "drag " : "press ") + target.Path;
            if (!judgedTargets.Contains(who)) pending.TryAdd(who, check + "|" + ShotReview.Name(target));
            if (judged.Contains(key) || !Settled(cam)) return stage.Walk.Done;
            judged.Add(key);
            judgedTargets.Add(who);
            pending.Remove(who);
            // the drag copy floats in front of the camera on purpose: it is not something in the way
            var blocks = new SceneBlocks(engine.Roots, o => o.Layer == CarTags.DragCopyLayer);
            var head = check == CheckName(CarCheck.Of(CarCheck.Self)) ? (car.Driver is { } driver ? HudReview.HeadOf(driver) : null) : null;
            var figures = ShotReview.Judge(new ShotReview.Context(engine, blocks, hud, paints, car.carMaterial), target, !item, head);
            report.Shots.Add(new ShotRecord(check, ShotReview.Name(target), !item, figures));
            foreach (var f in figures.Faults) Add(check, f, FindingKind.Shot);
            // the car's parts in this state of its lids, doors, drawers and seats
            string state = string.Join(";", hinges.Select(j => Round(j.Transform.Rotation))) + string.Join(";", seats.Select(s => s.GetBlendShapeWeight(0)));
            if (states.Add(state))
            {
                foreach (var f in PartOverlaps.Find(car, blocks)) Add(check, f, FindingKind.Parts);
            }
            return stage.Walk.Done;
        }, 3000);

        if (!done) Add(CheckName(stage.Walk.CurrentCheck), $"the search stuck at {stage.Walk.Current} (help target {car.HelpObject?.Path})", FindingKind.Play);
        foreach (var (_, where) in pending)
        {
            var parts = where.Split('|');
            Add(parts[0], $"{parts[1]}: never seen with the camera and the car at rest", FindingKind.Shot);
        }
        return report;
    }

    private static string State(SceneObject target)
    {
        var p = target.Transform.Position;
        return $"{MathF.Round(p.X, 2)},{MathF.Round(p.Y, 2)},{MathF.Round(p.Z, 2)}";
    }

    private static string Round(Quaternion q) => $"{MathF.Round(q.X, 2)},{MathF.Round(q.Y, 2)},{MathF.Round(q.Z, 2)}";
}
