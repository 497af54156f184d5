using Checkpoint.Desktop.Tests.Window;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.EndToEnd;

/// <summary>What the player chose stays chosen when the game is quit and started again.</summary>
public class RestartTests
{
    [Fact]
    public void Sound_switched_off_in_the_menu_stays_off_after_a_restart_and_no_interstitial_is_asked_for()
    {
        using var data = new TempFolder();
        var script = data.File("menu.txt");
        // Escape shuts the open settings, then pauses, then quits
        File.WriteAllLines(script, ["1.0 press Menu", "2.5 press SoundToggle", "3.5 back", "4.0 back", "4.5 back"]);

        var first = AppProcess.Run([], ["--headless", "--script", script, "--seed", "5", "--data-dir", data.Path]);
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}\n{first.Stderr}");
        var second = AppProcess.Run([], ["--headless", "--autoplay", "--levels", "2", "--seed", "5", "--data-dir", data.Path]);
        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}\n{second.Stderr}");

        Assert.StartsWith("levels won: 2, level: 3, ", second.Stdout);
        using (var store = KeyValueStore.Open(data.Path, new MemoryLog()))
        {
            Assert.Equal(0, store.GetInt("soundOn", -1));
            Assert.Equal(1, store.GetInt("vibroOn", -1));
        }
        // the end of a level asks for an interstitial only while the sound is on
        var log = File.ReadAllText(data.File("game.log"));
        Assert.Contains("Analytics - LevelWin", log);
        Assert.DoesNotContain("InterstitialShow", log);
    }
}
