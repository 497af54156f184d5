namespace Checkpoint.Game.Flow;

/// <summary>One level of the catalog: its number in its table, the car template index and the checks in order.</summary>
public sealed class Level
{
    /// <summary>A level with its number, the car index and its checks in order.</summary>
    public Level(int num, int index, int[] ch)
    {
        Number = num;
        CarIndex = index;
        Checks = ch;
    }

    /// <summary>Where the record stands in its table, counted from 1; analytics sends it as "level_name".</summary>
    public int Number { get; }

    /// <summary>Index into the game controller's <c>carPrefs</c>.</summary>
    public int CarIndex { get; }

    /// <summary>The level's check numbers (see <see cref="CarCheck"/>): listed and played in this order. The array is held as given.</summary>
    public int[] Checks { get; }

    /// <inheritdoc/>
    public override string ToString() => $"Level {Number} (car {CarIndex}; checks {string.Join(", ", Checks)})";
}
