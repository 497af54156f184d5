using System.Text.Json.Nodes;
using Checkpoint.Game.Tests.Cars;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Review;

/// <summary>The content check on the shipped content and on copies of it with one thing put wrong.</summary>
public class ContentCheckTests
{
    private static readonly Lazy<ContentReport> Shipped = new(() => ContentCheck.Run(RealContent.FolderPath));

    [Fact]
    public void On_the_shipped_content_every_rule_holds_for_every_car_and_every_level_is_won()
    {
        var report = Shipped.Value;

        var broken = report.Findings.Select(f => f.ToString()).ToList();
        Assert.True(broken.Count == 0, string.Join("\n", broken));
        int levels = new HeadlessHost(1).Engine.Add(new SceneObject("levels")).AddComponent<LevelCatalog>().GetLevelCount();
        Assert.Equal(levels, report.Levels.Count);
        Assert.All(report.Levels, l => Assert.True(l.Won, $"level {l.Number} on {l.Car} not won"));
        // every car searched through every check, with its parts and items judged at each window shape
        foreach (var car in report.Cars)
        {
            Assert.True(car.Shots.Count >= 40, $"{car.Car}: only {car.Shots.Count} shots judged");
            Assert.Equal(CarCheck.All.Select(c => CarReview.CheckName(c)).Order(), car.Shots.Select(s => s.Check).Distinct().Order());
        }
        Assert.True(report.Holds);
    }

    [Fact]
    public void An_item_moved_inside_a_seat_is_named_with_its_car_check_and_figure()
    {
        using var copy = new ContentCopy();
        // the arm rest's pistol, put where the driver's seat back is
        copy.Edit("car_0", car => Find(car, "inside_items", "kb_pistol")["position"] = new JsonArray(-0.42, 1.0, 0.0));

        var report = ContentCheck.Run(copy.Path);

        var seen = report.Findings.Where(f => f.Car == "car_0" && f.Check == "interior" && f.What.StartsWith("seen: inside_items/kb_pistol", StringComparison.Ordinal)).ToList();
        Assert.True(seen.Count > 0, string.Join("\n", report.Findings.Where(f => f.Car == "car_0")));
        Assert.Contains("hidden by car_0/seats/seat_fl", seen[0].What);
        Assert.False(report.Holds);
    }

    [Fact]
    public void A_wheel_moved_up_into_the_bed_is_named_with_the_part_it_passes_through()
    {
        using var copy = new ContentCopy();
        // the pickup's left rear wheel, moved in under its bed and up into it
        copy.Edit("car_2", car =>
        {
            var p = Find(car, "wheel_points", "wheel_rl")["position"]!.AsArray();
            p[0] = -0.6;
            p[1] = p[1]!.GetValue<double>() + 0.2;
        });

        var report = ContentCheck.Run(copy.Path);

        var through = report.Findings.Where(f => f.Car == "car_2" && f.Kind == FindingKind.Parts).Select(f => f.What).ToList();
        Assert.Contains(through, w => w.Contains("car_wheel_b/", StringComparison.Ordinal) && w.Contains("passes through body/trunk_floor", StringComparison.Ordinal));
        Assert.DoesNotContain(report.Findings, f => f.Car != "car_2" && f.Kind == FindingKind.Parts);
    }

    /// <summary>The object at a path of names under a template's root.</summary>
    private static JsonObject Find(JsonObject template, params string[] names)
    {
        var at = template["object"]!.AsObject();
        foreach (var name in names)
        {
            at = at["children"]!.AsArray().Select(c => c!.AsObject()).Single(c => c["name"]?.GetValue<string>() == name || c["template"]?.GetValue<string>() == name);
        }
        return at;
    }

    /// <summary>A copy of the shipped content in a temporary folder, whose car templates can be edited as JSON.</summary>
    private sealed class ContentCopy : IDisposable
    {
        public ContentCopy()
        {
            Path = Directory.CreateTempSubdirectory("content-check-").FullName;
            Copy(RealContent.FolderPath, Path);
        }

        public string Path { get; }

        public void Edit(string template, Action<JsonObject> change)
        {
            var file = System.IO.Path.Combine(Path, "templates", $"{template}.template.json");
            var json = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
            change(json);
            File.WriteAllText(file, json.ToJsonString());
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);

        private static void Copy(string from, string to)
        {
            foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
