using System.Globalization;
using System.Text;
using Checkpoint.Game.Tests.Cars;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Autoplay;

/// <summary>
/// What a seeded autoplay of the real week scenes does within each level, as lines of text: every change of the
/// checklist row, of the part in hand and of the hint's target, with the game time since the car was spawned.
/// Two runs that play the same checks with the same timings give the same lines.
/// </summary>
internal sealed class FlowTrace
{
    private readonly StringBuilder lines = new();
    private Car? car;
    private int level;
    private double start;
    private string last = "";

    public string Text => lines.ToString();

    public int Levels { get; private set; }

    /// <summary>
    /// Plays <paramref name="levels"/> levels from level 1 with <paramref name="seed"/>, the papers left alone unless
    /// <paramref name="playPapers"/>; <paramref name="setUp"/> sees the host first.
    /// </summary>
    public static FlowTrace Play(int seed, int levels, Action<HeadlessHost>? setUp = null, int maxSeconds = 4000, bool playPapers = false)
    {
        var host = new HeadlessHost(seed, new MemoryKeyValueStore(), RealContent.Source());
        host.LoadScene(0);
        setUp?.Invoke(host);
        host.Engine.Add(new SceneObject("autoplayer")).AddComponent(new AutoPlayer { playPapers = playPapers });
        var trace = new FlowTrace();
        bool done = host.RunUntil(() =>
        {
            trace.Note(host.Engine);
            return RunCounters.Of(host.Engine).LevelsWon >= levels;
        }, maxSeconds);
        Assert.True(done, $"seed {seed}: only {RunCounters.Of(host.Engine).LevelsWon} of {levels} levels won");
        return trace;
    }

    private void Note(Engine engine)
    {
        var cycle = engine.FindFirst<CarCycle>();
        if (cycle?.car == null) return;
        if (cycle.car != car)
        {
            car = cycle.car;
            level = cycle.levelNumber;
            start = engine.Clock.Time;
            last = "";
            Levels++;
            lines.Append(CultureInfo.InvariantCulture, $"level {level} car {car.CarName} stop {cycle.stopMode}\n");
        }
        var checks = cycle.canvas?.checkPoints;
        var now = $"row {checks?.CurCheck} part {car.ActiveObject?.Name} hint {car.HelpObject?.Name} won {cycle.levelWon}";
        if (now == last) return;
        last = now;
        lines.Append(CultureInfo.InvariantCulture, $"  {engine.Clock.Time - start:0.000} {now}\n");
    }
}
