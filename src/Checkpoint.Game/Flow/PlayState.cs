using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

/// <summary>
/// Where a run stands, as a replay checks it against its recording: the level and car under way, how far the
/// checklist is, the money, and where the camera and the car are. Two runs that agree here at every second have
/// played the same game; the first field that differs says where they parted.
/// </summary>
public readonly record struct PlayState(
    int Scene,
    int Level,
    int CarIndex,
    int CarProgress,
    int Check,
    int Checks,
    bool Playing,
    bool LevelWon,
    int LevelsWon,
    float Money,
    Vector3 Camera,
    Vector3 CarPosition)
{
    /// <summary>
    /// Reads the state of the engine's run; <paramref name="cycle"/> is a cache of the car cycle, found again when
    /// the scene it was in has gone (so that a second's reading walks the scene tree only after a scene change).
    /// </summary>
    public static PlayState Read(Engine engine, ref CarCycle? cycle)
    {
        if (cycle == null || !cycle.IsLive) cycle = engine.FindFirst<CarCycle>();
        var checks = cycle?.canvas?.checkPoints;
        var car = cycle?.carObject;
        return new PlayState(
            engine.Scenes.ActiveSceneIndex,
            cycle?.levelNumber ?? 0,
            cycle?.carIndex ?? 0,
            cycle?.carProgress ?? 0,
            checks?.CurCheck ?? 0,
            checks?.CheckCount ?? 0,
            cycle?.Play ?? false,
            cycle?.levelWon ?? false,
            RunCounters.Of(engine).LevelsWon,
            engine.Store.GetFloat("money", 0f),
            engine.MainCamera?.Transform.Position ?? default,
            car != null && !car.IsDestroyed ? car.Transform.Position : default);
    }
}
