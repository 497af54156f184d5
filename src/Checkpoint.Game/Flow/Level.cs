namespace Checkpoint.Game.Flow;

/// <summary>One level of the catalog: its number in its table, the car template index and the checks in order.</summary>
public sealed class Level
{
    public Level(int num, int index, int[] ch)
    {
        Number = num;
        CarIndex = index;
        Checks = ch;
    }

    public int Number { get; }

    /// <summary>Index into the game controller's <c>carPrefs</c>.</summary>
    public int CarIndex { get; }

    /// <summary>The level's check numbers (see <see cref="CarCheck"/>): listed and played in this order. The array is held as given.</summary>
    public int[] Checks { get; }

    public override string ToString() => $"Level {Number} (car {CarIndex}; checks {string.Join(", ", Checks)})";
}
