using System.Globalization;
using Checkpoint.Desktop.Tests.Window;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.EndToEnd;

/// <summary>The game as a separate process, killed, started on damaged saves and on scene data broken by hand.</summary>
public class CrashSafetyTests
{
    /// <summary>Each coin of the 200 double bonus adds a fiftieth of it.</summary>
    private const int CoinShare = 4;

    /// <summary>The coin of the first payout at which the run kills itself: about halfway through the double bonus.</summary>
    private const int CrashCoin = 20;

    [Fact]
    public void Killed_halfway_through_a_payout_it_restarts_with_the_coins_that_had_landed_and_the_saved_level()
    {
        using var data = new TempFolder();
        // the run kills itself once the twentieth coin is on the disk, the same moment of the payout on any machine
        var killed = AppProcess.Run([], ["--headless", "--autoplay", "--leave-papers", "--seconds", "300", "--seed", "5", "--crash-at-coin", $"{CrashCoin}", "--data-dir", data.Path]);
        Assert.True(killed.ExitCode == 128 + 9, $"exit code {killed.ExitCode}\n{killed.Stderr}");
        Assert.Equal("", killed.Stdout);
        float seen = CrashCoin * CoinShare;

        var log = new MemoryLog();
        float landed;
        using (var store = KeyValueStore.Open(data.Path, log))
        {
            landed = store.GetFloat("money");
            Assert.Equal(2, store.GetInt("levelNumber"));
        }
        Assert.True(landed >= seen && landed < 200 && landed % CoinShare == 0,
            $"after the kill prefs.json holds {landed} coins; {seen} had landed when the run was killed");
        Assert.Empty(Directory.GetFiles(data.Path, "prefs.json.corrupt-*"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("corrupt", StringComparison.OrdinalIgnoreCase));

        // started again, the player finds them; Escape pauses and Escape again quits, keeping them
        var script = data.File("escape.txt");
        File.WriteAllText(script, "1.0 back\n1.5 back\n");
        var again = AppProcess.Run([], ["--headless", "--autoplay", "--leave-papers", "--script", script, "--seed", "5", "--data-dir", data.Path]);
        Assert.True(again.ExitCode == 0, $"exit code {again.ExitCode}\n{again.Stderr}");
        var money = landed.ToString(CultureInfo.InvariantCulture);
        Assert.Matches($@"^levels won: 0, level: 2, scene: week1, money: {money}, frames: \d+, game time: 1\.5 s, ", again.Stdout);
        using (var store = KeyValueStore.Open(data.Path, log))
        {
            Assert.Equal(landed, store.GetFloat("money"));
            Assert.Equal(2, store.GetInt("levelNumber"));
        }
    }

    public static TheoryData<string, bool, int> DamagedSaves => new()
    {
        // what is wrong with prefs.json, whether a good backup lies beside it, the level the game starts on
        { "cut short", true, 4 },
        { "garbage", false, 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_prefs_file_is_set_aside_and_the_game_starts(string damage, bool backup, int level)
    {
        using var data = new TempFolder();
        var primary = data.File("prefs.json");
        using (var store = KeyValueStore.Open(data.Path, new MemoryLog()))
        {
            store.SetInt("levelNumber", 4);
            Assert.True(store.Flush());
            store.SetInt("levelNumber", 5);
            Assert.True(store.Flush());
        }
        if (!backup) File.Delete(primary + ".bak");
        var good = File.ReadAllBytes(primary);
        byte[] damaged = damage == "cut short" ? good[..(good.Length / 2)] : RandomBytes(good.Length);
        File.WriteAllBytes(primary, damaged);

        var run = AppProcess.Run([], ["--headless", "--seconds", "1", "--seed", "5", "--data-dir", data.Path]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.StartsWith($"levels won: 0, level: {level}, scene: week1, ", run.Stdout);
        var aside = Assert.Single(Directory.GetFiles(data.Path, "prefs.json.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(File.ReadAllLines(data.File("game.log")), l => l.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
    }

    public static TheoryData<string, string, string, string> BrokenScenes => new()
    {
        // file, text replaced, replacement ("" cuts the file there), what the one line says
        { "scenes/week2.scene.json", "\"name\": \"Sun\"", "", "scenes/week2.scene.json: line " },
        { "templates/checkpoint.template.json", "\"type\": \"CameraMover\"", "\"type\": \"CameraMoverX\"", "templates/checkpoint.template.json: object/Checkpoint/Main Camera/components[2]: unknown component type 'CameraMoverX'" },
        { "templates/hud.template.json", "\"delayPause\": 0.6", "\"delayPause\": true", "templates/hud.template.json: object/HUD/Money/MoneyCounter.delayPause: expected a number, got true" },
        // a name that would colour the terminal is shown escaped
        { "scenes/week2.scene.json", "\"template\": \"checkpoint\"", "\"template\": \"\\u001b[31mgate\"", "scenes/week2.scene.json: objects/" },
        // a key of the wrong type is described, never echoed
        { "templates/services.template.json", "\"type\": \"AttributionStarter\",", "\"type\": \"AttributionStarter\", \"devKey\": 31415926535,", "AttributionStarter.devKey: expected a string, got a number" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_scene_file_broken_by_hand_stops_the_start_with_one_line_naming_it(string file, string text, string replacement, string message)
    {
        using var data = new TempFolder();
        var content = data.File("content");
        CopyFolder(TestFolders.Content, content);
        var path = Path.Combine(content, file);
        var json = File.ReadAllText(path);
        int at = json.IndexOf(text, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} no longer holds {text}");
        File.WriteAllText(path, replacement == "" ? json[..at] : json.Replace(text, replacement, StringComparison.Ordinal));
        var saves = data.File("saves");
        Directory.CreateDirectory(saves);
        using (var store = KeyValueStore.Open(saves, new MemoryLog())) store.SetInt("levelNumber", 7);
        var saved = File.ReadAllBytes(Path.Combine(saves, "prefs.json"));

        var run = AppProcess.Run([], ["--headless", "--autoplay", "--content", content, "--data-dir", saves]);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("", run.Stdout);
        // the log's start line goes to standard error as well; the failure is the line after it
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(message, lines[^1]);
        Assert.DoesNotContain(lines, l => l.StartsWith("   at ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Any(char.IsControl) || l.Contains("31415926535", StringComparison.Ordinal));
        if (replacement.Contains("u001b", StringComparison.Ordinal)) Assert.Contains("'\\u001B[31mgate'", lines[^1]);
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(saves, "prefs.json")));
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    internal static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
