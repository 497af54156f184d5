/*
 * Plays the repository's week scenes headless and checks their contents, the start of level one
 * and the change to the second week. Start() loads scene 0 with a seed, a key-value store that
 * decides the level, and a scene source. WatchedScenes wraps that source to log when each scene is
 * built, which lets the last test prove that the next week is prepared in steps before it goes
 * live.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Flow;

/// <summary>The three week scenes of the repository's scene data, played headless.</summary>
public class WeekScenesTests
{
    private static HeadlessHost Start(int seed, MemoryKeyValueStore? store = null, ISceneSource? scenes = null)
    {
        var host = new HeadlessHost(seed, store ?? new MemoryKeyValueStore(), scenes ?? StageContentTests.Content());
        host.LoadScene(0);
        return host;
    }

    /// <summary>The shipped scenes, noting the engine frame and the result screen's state at each build and each step of one.</summary>
    private sealed class WatchedScenes(JsonSceneSource inner) : IStepwiseSceneSource
    {
        public readonly List<(int Index, int Frame, bool ResultShown)> Builds = new();
        /// <summary>
        /// The source exists before the host it reports on, so builds are noted as frame -1 until
        /// the test replaces this delegate.
        /// </summary>
        public Func<(int Frame, bool ResultShown)> Now = () => (-1, false);

        public IReadOnlyList<string> BuildList => inner.BuildList;

        public IReadOnlyList<SceneObject> Load(int buildIndex)
        {
            Note(buildIndex);
            return inner.Load(buildIndex);
        }

        public IEnumerator<IReadOnlyList<SceneObject>?> LoadInSteps(int buildIndex)
        {
            using var steps = inner.LoadInSteps(buildIndex);
            while (true)
            {
                // Noted before MoveNext so that the entry holds the frame in which the step is
                // asked for. The call that returns false is noted too, so n parts give n + 1
                // entries.
                Note(buildIndex);
                if (!steps.MoveNext()) yield break;
                yield return steps.Current;
            }
        }

        private void Note(int buildIndex)
        {
            var (frame, shown) = Now();
            Builds.Add((buildIndex, frame, shown));
        }
    }

    [Fact]
    public void Every_week_scene_has_the_controller_the_stage_and_the_hud()
    {
        var source = StageContentTests.Content();
        Assert.Equal(["week1", "week2", "week3"], source.BuildList);
        // This catalog lives in its own host and only supplies car indexes. The scene roots below
        // are read as loaded, without being played.
        var catalog = new HeadlessHost(1).Engine.Add(new SceneObject("levels")).AddComponent<LevelCatalog>();
        var skies = new List<Color>();
        for (int i = 0; i < 3; i++)
        {
            var roots = source.Load(i);
            // Single fails unless exactly one root has a Main Camera child.
            var camera = roots.Select(r => r.Transform.Find("Main Camera")?.Object).Single(c => c != null)!;
            Assert.Equal("MainCamera", camera.Tag);
            Assert.NotNull(camera.GetComponent<LevelCatalog>());
            Assert.NotNull(camera.GetComponent<CameraMover>());
            var game = camera.GetComponent<CarCycle>()!;
            // car_N sits at index N, and every car the catalog asks for is there
            Assert.Equal(game.carPrefs.Select((_, n) => $"car_{n}"), game.carPrefs.Select(t => t.Name));
            Assert.All(game.carPrefs, t => Assert.NotNull(t.GetComponent<Car>()));
            for (int l = 0; l < catalog.GetLevelCount(); l++) Assert.InRange(catalog.GetLevel(l).CarIndex, 0, game.carPrefs.Length - 1);
            Assert.True(game.policeCarPref!.GetComponent<Car>()!.flashLights.Length >= 2);
            Assert.NotNull(game.policemanPrefab!.GetComponent<CameraMover>());
            Assert.NotNull(game.canvas);
            Assert.Contains(roots, r => r.GetComponent<SceneSwitcher>() != null);
            skies.Add(camera.GetComponent<Camera>()!.backgroundColor);
            Assert.Equal(i == 0, roots.Any(r => r.GetComponent<AdsManager>() != null));
        }
        // one checkpoint template, and each week's copy has its own sky
        Assert.Equal(3, skies.Distinct().Count());
    }

    [Fact]
    public void Level_one_arrives_and_runs_its_checks_from_the_scene_data()
    {
        var host = Start(seed: 3);
        host.Frame();
        var game = host.Engine.FindFirst<CarCycle>()!;
        var hud = game.canvas!;
        Assert.Equal("Level 1", hud.levelLabel!.text);
        Assert.True(hud.levelLabel.Object.ActiveInHierarchy);
        Assert.NotNull(game.policemanObject);
        Assert.NotNull(game.policeCarObject);
        Assert.False(hud.checkPoints!.Object.ActiveSelf);

        Assert.True(host.RunUntil(() => hud.checkPoints.Object.ActiveSelf, 7));
        // Level 1 has a single check in the easy table, hence one row.
        Assert.Equal(1, hud.checkPoints.Transform.ChildCount);
        Assert.True(host.RunUntil(() => game.car!.ActiveObject != null, 1));
        Assert.True(game.car!.Counters.CheckIn);
    }

    [Fact]
    public void Winning_level_five_loads_the_second_week_scene()
    {
        var store = new MemoryKeyValueStore();
        // Level 5 is the last one played in the first week's scene, so winning it has to change
        // scenes.
        store.SetInt("levelNumber", 5);
        var scenes = new WatchedScenes(StageContentTests.Content());
        var host = Start(seed: 2, store, scenes);
        host.Frame();
        var game = host.Engine.FindFirst<CarCycle>()!;
        // Set once the first week's controller exists. The lambda keeps that controller, so
        // ResultShown refers to the first week's result screen.
        scenes.Now = () => (host.Engine.Clock.FrameCount, game.canvas!.winImage!.ActiveSelf);
        var checks = game.canvas!.checkPoints!;
        // CheckCount is 0 until the level is generated, and the first condition keeps the loop
        // going until then.
        while (checks.CheckCount == 0 || checks.CurCheck < checks.CheckCount)
        {
            Assert.True(host.RunUntil(() => game.car is { ActiveObject: not null, CurCheck: false } || checks.CurCheck == checks.CheckCount, 30));
            // The wait can also end because the counts match, so the check is tested again before
            // it is passed by hand. The frame after it lets the game move on to the next check.
            if (game.car!.ActiveObject != null && !game.car.CurCheck) game.car.CurCheck = true;
            host.Frame();
        }
        Assert.True(host.RunUntil(() => game.canvas.moneyButton!.ActiveSelf, 20));
        game.canvas.SetPlayTrue();
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveSceneIndex == 1, 10));
        // Read before any more frames run, so it is the frame in which the wait first saw scene 1
        // active.
        int liveFrame = host.Engine.Clock.FrameCount;
        // the second week was built ahead, a part a frame, while the result screen was up, and not in the frame it went live
        var week2 = scenes.Builds.Where(b => b.Index == 1).ToList();
        // A scene built in one go through Load would leave one entry. More than two entries mean
        // at least two parts.
        Assert.True(week2.Count > 2, $"{week2.Count} steps");
        Assert.All(week2, b => Assert.True(b.ResultShown && b.Frame < liveFrame, $"a step in frame {b.Frame} (result shown: {b.ResultShown}), live in frame {liveFrame}"));
        // Equal counts mean that no two steps shared a frame.
        Assert.Equal(week2.Count, week2.Select(b => b.Frame).Distinct().Count());
        host.Frames(2);
        var next = host.Engine.FindFirst<CarCycle>()!;
        Assert.NotSame(game, next);
        Assert.Equal("Level 6", next.canvas!.levelLabel!.text);
        Assert.Equal(6, store.GetInt("levelNumber"));
    }
}
