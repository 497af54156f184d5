using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

/// <summary>Deals 0 … n − 1 like a shuffled deck: every number once per round, then a fresh round.</summary>
public sealed class NoRepeatRandom
{
    private readonly IRandomSource random;
    private readonly List<int> _available = new();
    private int _count;

    /// <summary>Draws from <paramref name="random"/>.</summary>
    public NoRepeatRandom(IRandomSource random) => this.random = random;

    /// <summary>Entries not handed out since the last refill.</summary>
    internal IReadOnlyList<int> Available => _available;

    /// <summary>Draws from 0 to <paramref name="value"/> - 1 from now on, each once before any comes again.</summary>
    public void SetCount(int value)
    {
        _count = value;
        Init();
    }

    /// <summary>Refills the pool with 0 … count − 1 in rising order.</summary>
    public void Init()
    {
        _available.Clear();
        for (int i = 0; i < _count; i++) _available.Add(i);
    }

    /// <summary>Draws one entry at random and removes it from the pool.</summary>
    public int GetAvailable()
    {
        CheckAvailableIds();
        int p = random.Range(0, _available.Count);
        int value = _available[p];
        _available.RemoveAt(p);
        return value;
    }

    /// <summary>Takes the pool entry at a position; −1 when the position is outside 0 … count − 1.</summary>
    public int GetAvailableAtId(int availableId)
    {
        if (availableId < 0 || availableId >= _count) return -1;
        CheckAvailableIds();
        if (_available.Count < availableId + 1) Init();
        int value = _available[availableId];
        _available.RemoveAt(availableId);
        return value;
    }

    private void CheckAvailableIds()
    {
        if (_available.Count == 0) Init();
    }
}
