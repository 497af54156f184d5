using System.Diagnostics;
using System.Globalization;
using Checkpoint.Game.Autoplay;
using Checkpoint.Platform;

namespace Checkpoint.Game.Review;

/// <summary>One level of the catalog played headless by the AutoPlayer.</summary>
public sealed record LevelRun(int Number, string Car, int[] Checks, bool Won, double GameTime, float Seen, float Surface);

/// <summary>Everything the content check found: the cars' reports, the levels played, and every broken rule.</summary>
public sealed class ContentReport
{
    /// <summary>One report per car of the catalog's car list, in its order.</summary>
    public List<CarReport> Cars { get; } = [];

    /// <summary>One row per level of the catalog.</summary>
    public List<LevelRun> Levels { get; } = [];

    /// <summary>Rules broken outside a car's own search: the HUD during the levels' play.</summary>
    public List<Finding> Other { get; } = [];

    /// <summary>Every broken rule.</summary>
    public IEnumerable<Finding> Findings => Cars.SelectMany(c => c.Findings).Concat(Other);

    /// <summary>True when every rule holds and every level was won.</summary>
    public bool Holds => !Findings.Any() && Levels.All(l => l.Won);
}

/// <summary>
/// The check an author runs on a content folder: every car of the catalog searched through all ten checks and
/// judged (<see cref="CarReview"/>), then every level of the catalog played headless by the AutoPlayer in the
/// real week scenes, with the HUD judged on the way (<see cref="HudReview"/>). Each car and each level runs in an
/// engine of its own, side by side.
/// </summary>
public static class ContentCheck
{
    /// <summary>Game seconds a level may take before it counts as not won.</summary>
    public const double LevelTimeout = 600;

    /// <summary>Runs the check on the content folder (scene data that does not load throws <see cref="SceneDataException"/>).</summary>
    public static ContentReport Run(string contentDir, int seed = 1)
    {
        JsonSceneSource Source() => JsonSceneSource.FromDirectory(contentDir, typeof(Car).Assembly);
        var source = Source();
        var cycle = source.LoadTemplate("checkpoint").Root.GetComponentInChildren<CarCycle>(includeInactive: true)
            ?? throw new SceneDataException("templates/checkpoint.template.json", "", "no CarCycle in the checkpoint template");
        var cars = cycle.carPrefs.Select(t => t.Name).ToArray();
        var catalog = new HeadlessHost(seed).Engine.Add(new SceneObject("levels")).AddComponent<LevelCatalog>();
        var levels = Enumerable.Range(0, catalog.GetLevelCount()).Select(catalog.GetLevel).ToList();
        int rows = levels.Count == 0 ? 3 : levels.Max(l => l.Checks.Length);
        var hud = HudReview.SearchBoxes(source, rows);

        var report = new ContentReport();
        var carReports = new CarReport[cars.Length];
        var runs = new (LevelRun Run, List<Finding> Hud)[levels.Count];
        // every car and every level in an engine of its own, side by side on half the processors, so that the
        // machine stays usable (a window opening beside it still gets its turn)
        var jobs = Enumerable.Range(0, cars.Length).Select(i => (Action)(() => carReports[i] = CarReview.Run(Source(), cars[i], i, hud, seed)))
            .Concat(Enumerable.Range(0, levels.Count).Select(i => (Action)(() => runs[i] = PlayLevel(Source(), levels[i], cars, seed))))
            .ToList();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, job => job());
        report.Cars.AddRange(carReports);
        var said = new HashSet<string>();
        foreach (var (run, found) in runs)
        {
            var car = carReports.FirstOrDefault(c => c.Car == run.Car);
            var names = run.Checks.Select(n => CarReview.CheckName(CarCheck.Of(n))).ToList();
            var worst = car == null ? (1f, 0f) : (
                names.Select(n => car.Worst(n).Seen).DefaultIfEmpty(1f).Min(),
                names.Select(n => car.Worst(n).Surface).DefaultIfEmpty(0f).Max());
            report.Levels.Add(run with { Seen = worst.Item1, Surface = worst.Item2 });
            foreach (var f in found)
            {
                if (said.Add(f.What)) report.Other.Add(f);
            }
        }
        return report;
    }

    /// <summary>Plays one level of the catalog from its start in the real scenes, judging the HUD on the way.</summary>
    private static (LevelRun, List<Finding>) PlayLevel(JsonSceneSource source, Level level, string[] cars, int seed)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("levelNumber", level.Number);
        var host = new HeadlessHost(seed, store, source);
        host.LoadScene(0);
        host.Engine.Add(new SceneObject("autoplayer")).AddComponent<AutoPlayer>();
        string carName = level.CarIndex >= 0 && level.CarIndex < cars.Length ? cars[level.CarIndex] : $"car index {level.CarIndex}";
        var found = new List<Finding>();
        var said = new HashSet<string>();
        int frame = 0;
        double wonAt = -1, resultSince = -1;
        bool resultJudged = false;
        void Add(string check, IEnumerable<string> faults)
        {
            foreach (var f in faults)
            {
                if (said.Add(f)) found.Add(new Finding(carName, $"level {level.Number} {check}", f, FindingKind.Hud));
            }
        }
        // the level is won when the next level number is saved; the result screen comes after that
        host.RunUntil(() =>
        {
            frame++;
            var clock = host.Engine.Clock.Time;
            if (wonAt < 0 && store.GetInt("levelNumber", 0) > level.Number) wonAt = clock;
            if (wonAt >= 0 && (resultJudged || clock - wonAt > 30)) return true;
            var game = host.Engine.FindFirst<CarCycle>();
            var hud = game?.canvas;
            if (hud == null || frame % 30 != 0) return false;
            var car = game!.car;
            if (hud.winImage is { ActiveInHierarchy: true })
            {
                if (resultSince < 0) resultSince = clock;
                // once the people have taken their places for the result
                if (clock - resultSince > 1.0)
                {
                    Add("result", HudReview.Overlaps(hud));
                    Add("result", HudReview.CaptionOverHeads(hud));
                    resultJudged = true;
                }
            }
            else if (wonAt < 0 && car != null && hud.checkPoints is { Object.ActiveInHierarchy: true } && car.CamMove is { isMoving: false })
            {
                Add("search", HudReview.Overlaps(hud));
            }
            return false;
        }, LevelTimeout);
        bool won = wonAt >= 0;
        if (won && !resultJudged) found.Add(new Finding(carName, $"level {level.Number} result", "the result screen never showed", FindingKind.Play));
        return (new LevelRun(level.Number, carName, level.Checks, won, won ? wonAt : host.Engine.Clock.Time, 1f, 0f), found);
    }

    /// <summary>Prints the table of levels and one line per broken rule; returns 0 when everything holds, 2 otherwise.</summary>
    public static int Print(ContentReport report, TextWriter output, TimeSpan took)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("level  car    checks                        won  game time  least seen  largest surface");
        foreach (var l in report.Levels)
        {
            var checks = string.Join(",", l.Checks.Select(n => CarReview.CheckName(CarCheck.Of(n))));
            output.WriteLine(string.Format(inv, "{0,5}  {1,-6} {2,-29} {3,-4} {4,7:0.0} s  {5,10:0%}  {6,15:0%}",
                l.Number, l.Car, checks, l.Won ? "yes" : "NO", l.GameTime, l.Seen, l.Surface));
        }
        foreach (var car in report.Cars)
        {
            var (seen, surface) = car.Worst(null);
            output.WriteLine(string.Format(inv, "{0}: {1} shots judged, least seen {2:0%}, largest surface {3:0%}", car.Car, car.Shots.Count, seen, surface));
        }
        var findings = report.Findings.ToList();
        foreach (var f in findings) output.WriteLine(f.ToString());
        foreach (var l in report.Levels.Where(l => !l.Won)) output.WriteLine(string.Format(inv, "level {0} ({1}): not won within {2} s of game time", l.Number, l.Car, LevelTimeout));
        output.WriteLine(report.Holds
            ? string.Format(inv, "content check: every rule holds ({0:0.0} s)", took.TotalSeconds)
            : string.Format(inv, "content check: {0} broken rule(s), {1} level(s) not won ({2:0.0} s)", findings.Count, report.Levels.Count(l => !l.Won), took.TotalSeconds));
        return report.Holds ? 0 : 2;
    }

    /// <summary>Runs the check on a folder and prints it; the exit code of <see cref="Print"/>.</summary>
    public static int RunAndPrint(string contentDir, TextWriter output)
    {
        var watch = Stopwatch.StartNew();
        var report = Run(contentDir);
        return Print(report, output, watch.Elapsed);
    }
}
