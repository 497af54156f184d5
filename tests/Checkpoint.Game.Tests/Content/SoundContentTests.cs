/*
 * Guards the wave files in the content folder in three ways: each is measured for format, loudness
 * and length, each name the game lists must resolve to a file, and the generator script must
 * reproduce the folder byte for byte. The tests read the repository's own folder, found by walking
 * up from the test binaries, and the generator writes to a temporary one. The generator test is
 * skipped where python3 is not found.
 */
using System.Diagnostics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Content;

/// <summary>The generated sounds: audible, unclipped, small, and exactly what the generator writes from its table.</summary>
public class SoundContentTests
{
    private static string Sounds => Path.Combine(RepositoryContentTests.FindRepository(), "content", SoundBank.FolderName);

    [Fact]
    public void Every_sound_is_small_mono_16_bit_and_neither_silent_nor_clipped()
    {
        var files = Directory.GetFiles(Sounds, "*.wav");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var info = SoundBank.Read(file);
            var bytes = File.ReadAllBytes(file);
            string name = Path.GetFileName(file);
            // 44-byte header of the generator: PCM, mono, 22050 Hz, 16-bit
            Assert.True(BitConverter.ToInt16(bytes, 22) == 1 && BitConverter.ToInt32(bytes, 24) == 22050 && BitConverter.ToInt16(bytes, 34) == 16, $"{name}: not mono 22050 Hz 16-bit");
            double sum = 0;
            // Two bytes a sample after the header. A file without samples would give 0/0, which is
            // NaN and fails the RMS check below.
            int n = (bytes.Length - 44) / 2;
            for (int i = 0; i < n; i++)
            {
                // Scales to the range -1 to 1: a stored -16384 becomes -0.5.
                double v = BitConverter.ToInt16(bytes, 44 + 2 * i) / 32768.0;
                sum += v * v;
            }
            double rms = Math.Sqrt(sum / n);
            Assert.True(rms > 0.01, $"{name}: RMS {rms:0.0000}, nearly silent");
            Assert.True(info.Peak is > 0.1f and < 0.8f, $"{name}: peak {info.Peak:0.00} leaves no headroom or is too quiet");
            // At 22050 samples of 2 bytes a second, 8 s come to about 353 kB, so in this format
            // the length limit is reached before the size limit.
            Assert.True(info.Seconds is > 0.04f and < 8f && bytes.Length < 400_000, $"{name}: {info.Seconds:0.00} s, {bytes.Length} bytes");
        }
    }

    [Fact]
    public void Every_sound_the_game_names_has_its_file()
    {
        // The bank is given the content folder, the parent of Sounds. Missing names are collected
        // first, so one failure lists them all.
        var bank = SoundBank.FromContent(Path.GetDirectoryName(Sounds)!, _ => { });
        var missing = GameSounds.AllFiles.Where(f => bank.Find(f) == null).ToList();
        Assert.True(missing.Count == 0, "no file in content/sounds for " + string.Join(", ", missing));
    }

    [Fact]
    public void The_generator_writes_the_same_files_again()
    {
        if (Python3OnPath() is not { } python)
        {
            Assert.Skip("python3 is not on PATH");
            return;
        }
        var root = RepositoryContentTests.FindRepository();
        var outDir = Path.Combine(Path.GetTempPath(), "checkpoint-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var info = new ProcessStartInfo(python) { RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(Path.Combine(root, "tools", "gen_sounds.py"));
            info.ArgumentList.Add(outDir);
            using var p = Process.Start(info)!;
            p.StandardOutput.ReadToEnd();
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, err);
            // Sorted because directory order is not guaranteed. Comparing names first makes a
            // missing or extra file fail here, before the bytes are compared pair by pair.
            var written = Directory.GetFiles(Path.Combine(outDir, SoundBank.FolderName)).Select(Path.GetFileName).Order().ToList();
            Assert.Equal(Directory.GetFiles(Sounds).Select(Path.GetFileName).Order().ToList(), written);
            foreach (var name in written)
                Assert.True(File.ReadAllBytes(Path.Combine(Sounds, name!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(outDir, SoundBank.FolderName, name!))),
                    $"content/sounds/{name} differs from what tools/gen_sounds.py writes; change the table and run it again");
        }
        finally
        {
            // A generator that failed early may not have made the folder, and deleting a missing
            // folder would throw.
            if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
        }
    }

    private static string? Python3OnPath()
    {
        // Empty PATH entries are skipped because combining one with the name would look in the
        // current folder.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "python3"))) return Path.Combine(dir, "python3");
        return null;
    }
}
