using Checkpoint.Game.Tests.Ads;
using System.Globalization;
using Checkpoint.Game.Tests.Cars;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.EndToEnd;

/// <summary>
/// The shipped game played headless for 36 levels in a row by the AutoPlayer (week 1's scene loaded three
/// times), with the services of a desktop run (ads on screen, the prefs.json store) and recording analytics and social services.
/// </summary>
public class LongRunTests
{
    private const int Levels = 36;
    private const int Seed = 5;

    /// <summary>What the test saw at the start of one level: the frame its "level_start" went out.</summary>
    private sealed record LevelStart(int Level, int SavedLevel, float Money, int Scene, int Record, int BonusesWatched, int SceneObjects, long Memory, int Sequences, double Time, int CopiesOut);

    [Fact]
    public void Levels_in_a_row_save_progress_pay_the_bonus_change_week_scenes_time_each_level_and_leave_nothing_behind()
    {
        var dataDir = Directory.CreateTempSubdirectory("checkpoint-e2e-").FullName;
        try
        {
            PlayLevels(dataDir);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static void PlayLevels(string dataDir)
    {
        using var run = new GameRun(dataDir, Seed);
        var starts = new List<LevelStart>();
        var finishTimes = new List<double>();
        for (int level = 1; level <= Levels + 1; level++)
        {
            Assert.True(run.Host.RunUntil(() => run.Analytics.Events.Count(e => e.Name == "level_start") == level, 300),
                $"level {level} did not start ({RunCounters.Of(run.Host.Engine).LevelsWon} won; last log line: {run.Log.Lines.LastOrDefault()})");
            var game = run.Host.Engine.FindFirst<CarCycle>()!;
            Assert.Equal(level, game.LevelNumber);
            // levels 10 on are where leaks would show; the samples before that are cheap to skip
            long memory = level >= 10 ? GC.GetTotalMemory(forceFullCollection: true) : 0;
            starts.Add(new LevelStart(
                level,
                run.Store.GetInt("levelNumber", 1),
                run.Store.GetFloat("money", 0f),
                run.Host.Engine.Scenes.ActiveSceneIndex,
                game.level!.Number,
                run.Analytics.Events.Count(e => e.Name == "video_ads_watch" && (string)e.Parameters["result"] == "watched"),
                run.Host.Engine.CountObjects() - LevelObjects(game),
                memory,
                run.Host.Engine.Sequences.RunningCount,
                run.Host.Engine.Clock.Time,
                run.Host.Engine.FindFirst<DragCopyPool>()?.OutCount ?? 0));
            if (level > Levels) break;
            Assert.True(run.Host.RunUntil(() => run.Analytics.Events.Count(e => e.Name == "level_finish") == level, 300), $"level {level} did not finish");
            finishTimes.Add(run.Host.Engine.Clock.Time);
        }

        Assert.Empty(run.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));

        float money = 0f;
        foreach (var start in starts)
        {
            int level = start.Level;
            Assert.Equal(level, start.SavedLevel);
            Assert.Equal(level - 1, start.BonusesWatched);
            Assert.Equal(money, start.Money);
            // weeks of five levels, one scene each, round the three scenes of the build
            Assert.Equal((level - 1) / 5 % 3, start.Scene);
            // the double bonus is 200, doubled on the third day of a week
            money += (level - 1) % 5 == 2 ? 400f : 200f;
        }

        // a sequence left running grows the count at every start of a week scene; what runs at a level start varies a little
        int firstPass = starts.Skip(1).Take(15).Max(s => s.Sequences);
        Assert.True(starts.Skip(15).All(s => s.Sequences <= firstPass),
            $"running sequences at the level starts: {string.Join(" ", starts.Select(s => s.Sequences))}");

        // the time a win reports is the level's own length in whole seconds, whichever pass through the weeks it is
        var finishes = run.Analytics.Events.Where(e => e.Name == "level_finish").ToList();
        for (int i = 0; i < Levels; i++)
        {
            double played = finishTimes[i] - starts[i].Time;
            float reported = Convert.ToSingle(finishes[i].Parameters["time"], CultureInfo.InvariantCulture);
            Assert.True(Math.Abs(reported - played) <= 1.5,
                $"level {i + 1} reports {reported} s; it lasted {played:0.0} s of game time from its start to its win");
        }
        // the catalog's levels in order, then its records drawn anew for every week scene, none twice in a week
        int catalog = new HeadlessHost(1).Engine.Add(new SceneObject("levels")).AddComponent<LevelCatalog>().GetLevelCount();
        Assert.Equal(Enumerable.Range(1, catalog), starts.Take(catalog).Select(s => s.Record));
        foreach (var week in starts.Skip(catalog).Take(15).GroupBy(s => (s.Level - 1) / 5))
        {
            Assert.Equal(week.Count(), week.Select(s => s.Record).Distinct().Count());
        }

        CheckLevelEvents(run.Analytics, 1, "level=1, level_name=1, level_count=1, level_diff=easy, level_loop=0, level_random=False");
        // the level after the catalog is the first random one; starting the same record number as the last level is not a new level
        int firstRandom = catalog + 1;
        int name = starts[catalog].Record;
        int distinct = name == catalog ? catalog : firstRandom;
        CheckLevelEvents(run.Analytics, firstRandom,
            $"level={distinct}, level_name={name}, level_count={firstRandom}, level_diff=easy, level_loop={distinct / firstRandom}, level_random={distinct > catalog}");

        // every drag copy and spark burst of the last car is back in its pool before the next car comes
        Assert.All(starts, s => Assert.Equal(0, s.CopiesOut));
        // the same scene on the same day of its week holds as many objects as it did fifteen levels before
        foreach (var later in starts.Where(s => s.Level >= 25 && s.Level <= Levels))
        {
            var earlier = starts[later.Level - 16];
            Assert.True(later.SceneObjects == earlier.SceneObjects,
                $"level {later.Level} starts with {later.SceneObjects} scene objects besides the car, the stage and the checklist; level {earlier.Level} in the same scene with {earlier.SceneObjects}");
        }
        long from = starts[9].Memory, to = starts[Levels - 1].Memory;
        Assert.True(to - from < 1 << 20, $"managed memory grew from {from / 1024} KB at level 10 to {to / 1024} KB at level {Levels}");

        // and the progress is on the disk for the next start
        run.Dispose();
        using var reopened = KeyValueStore.Open(dataDir, new MemoryLog());
        Assert.Equal(Levels + 1, reopened.GetInt("levelNumber"));
        Assert.Equal(starts[Levels].Money, reopened.GetFloat("money"));
    }

    /// <summary>The level map of the level's "level_start" and "level_finish", and the finish as a win.</summary>
    private static void CheckLevelEvents(RecordingAnalyticsSdk analytics, int level, string map)
    {
        var start = analytics.Events.Where(e => e.Name == "level_start").ElementAt(level - 1);
        var finish = analytics.Events.Where(e => e.Name == "level_finish").ElementAt(level - 1);
        Assert.Equal(map, start.Parameters.ToString());
        Assert.StartsWith(map + ", result=win, time=", finish.Parameters.ToString());
        Assert.EndsWith(", progress=100", finish.Parameters.ToString());
    }

    /// <summary>Objects that differ from level to level: the car, the police stage, the checklist rows and the pooled drag copies.</summary>
    private static int LevelObjects(CarCycle game)
    {
        int n = 0;
        foreach (var obj in new[] { game.carObject, game.policeCarObject, game.policemanObject, game.blockPostObject })
        {
            if (obj != null && !obj.IsDestroyed) n += Count(obj.Transform);
        }
        // the drag copies kept for later cars are there from the first cars on; that none stays out is checked apart
        var pool = game.Engine.FindFirst<DragCopyPool>();
        if (pool != null) n += Count(pool.Transform);
        return n + Count(game.canvas!.checkPoints!.Transform) - 1;

        static int Count(Transform t)
        {
            int c = 1;
            for (int i = 0; i < t.ChildCount; i++) c += Count(t.GetChild(i));
            return c;
        }
    }

    /// <summary>
    /// A run as the desktop makes one, headless: the shipped content, its service settings, ads that show on screen,
    /// prefs.json in a fresh data folder, and the AutoPlayer kept across scene loads.
    /// </summary>
    private sealed class GameRun : IDisposable
    {
        private bool disposed;

        public GameRun(string dataDir, int seed)
        {
            DataDir = dataDir;
            var content = RealContent.Source();
            var settings = ServiceSettings.Load([Path.Combine(RepositoryContent.Folder, "services.json")], _ => null, Log);
            var services = new ServiceRegistry();
            services.Register(settings);
            services.Register<IAdNetwork>(new OnScreenAdNetwork());
            services.Register<IAnalyticsSdk>(Analytics);
            services.Register<ISocialSdk>(Social);
            services.Register<IAttributionSdk>(new RecordingAttributionSdk());
            services.Register<IHaptics>(new NoHaptics());
            services.Register<IPictureInfo>(new PngPictureInfo(Path.Combine(RepositoryContent.Folder, "pictures")));
            Store = KeyValueStore.Open(DataDir, Log);
            Host = new HeadlessHost(seed, Store, content, Log, services: services);
            Host.LoadScene(0);
            Social.CompleteInit();
            var player = Host.Engine.Add(new SceneObject(nameof(AutoPlayer)));
            player.AddComponent(new AutoPlayer { playPapers = false });
        }

        public string DataDir { get; }

        public MemoryLog Log { get; } = new();

        public RecordingAnalyticsSdk Analytics { get; } = new();

        public RecordingSocialSdk Social { get; } = new();

        public KeyValueStore Store { get; }

        public HeadlessHost Host { get; }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            Host.Engine.Shutdown();
            Store.Dispose();
        }
    }
}
