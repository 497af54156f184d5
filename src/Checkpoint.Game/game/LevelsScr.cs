using Checkpoint.Platform;
using Harlowfen.Scripts.Utils;

/// <summary>
/// The level catalog: which car comes and which checks it gets. Level indices beyond the easy table replay
/// the easy levels in random order, each once before any comes again.
/// </summary>
public sealed class LevelsScr : Component
{
    internal List<Level> trainingLevels = new();
    internal List<Level> easyLevels = new();
    internal RandomNoRepeate Random = null!;

    protected override void OnCreate()
    {
        GenerateLevels();
        Random = new RandomNoRepeate(Engine.Random);
        Random.SetCount(easyLevels.Count);
    }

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
        trainingLevels = new List<Level>
        {
            new(0, 0, [0]),
            new(1, 0, [1]),
            new(2, 0, [2]),
            new(3, 0, [3]),
            new(4, 0, [4]),
            new(5, 0, [5]),
            new(6, 0, [6]),
            new(7, 0, [4, 7]),
            new(8, 0, [8]),
            new(9, 0, [9]),
        };
        easyLevels = new List<Level>
        {
            new(1, 0, [1]),
            new(2, 1, [2, 0]),
            new(3, 3, [3, 4]),
            new(4, 0, [5, 6]),
            new(5, 4, [8, 7, 9]),
            new(6, 2, [4, 5, 6]),
            new(7, 1, [1, 2, 0]),
            new(8, 3, [8, 6]),
            new(9, 0, [3, 7, 9]),
            new(10, 2, [0, 1, 2]),
            new(11, 3, [3, 6, 5]),
            new(12, 4, [2, 8, 4]),
            new(13, 1, [1, 0]),
            new(14, 2, [4, 3]),
            new(15, 3, [2, 7, 9]),
        };
    }
}
