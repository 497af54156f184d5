using Checkpoint.Platform;
using static Checkpoint.Game.Cars.CarCheck;

namespace Checkpoint.Game.Flow;

/// <summary>
/// The level catalog: the car of each level and its checks (named after <see cref="CarCheck"/>). Past the end of
/// the easy table the easy records come back shuffled, and none repeats until every one has had its turn.
/// </summary>
[SceneAlias("LevelsScr")]
public sealed class LevelCatalog : Component
{
    internal List<Level> easyLevels = new();
    internal NoRepeatRandom Random = null!;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        GenerateLevels();
        Random = new NoRepeatRandom(Engine.Random);
        Random.SetCount(easyLevels.Count);
    }

    /// <summary>Levels in the easy table.</summary>
    public int GetLevelCount() => easyLevels.Count;

    /// <summary>The level record for a zero-based level index (level number − 1).</summary>
    public Level GetLevel(int num)
    {
        if (num < easyLevels.Count) return easyLevels[num];
        num = Random.GetAvailable();
        return easyLevels[num];
    }

    private void GenerateLevels()
    {
        easyLevels = new List<Level>
        {
            new(1, 0, [Inside]),
            new(2, 1, [Seat, Window]),
            new(3, 3, [Hood, Trunk]),
            new(4, 0, [Fridge, Microwave]),
            new(5, 4, [EngineBay, GasTank, Self]),
            new(6, 2, [Trunk, Fridge, Microwave]),
            new(7, 1, [Inside, Seat, Window]),
            new(8, 3, [EngineBay, Microwave]),
            new(9, 0, [Hood, GasTank, Self]),
            new(10, 2, [Window, Inside, Seat]),
            new(11, 3, [Hood, Microwave, Fridge]),
            new(12, 4, [Seat, EngineBay, Trunk]),
            new(13, 1, [Inside, Window]),
            new(14, 2, [Trunk, Hood]),
            new(15, 3, [Seat, GasTank, Self]),
        };
    }
}
