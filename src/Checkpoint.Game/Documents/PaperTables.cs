using Checkpoint.Platform;

namespace Checkpoint.Game.Documents;

/// <summary>What the papers are written from: holders' names, makes and models, and the characters of numbers.</summary>
public static class PaperTables
{
    /// <summary>How the papers write a date.</summary>
    public const string DateFormat = "dd.MM.yyyy";

    /// <summary>First names a holder may have.</summary>
    public static readonly string[] FirstNames =
    [
        "Anna", "Boris", "Clara", "Dmitri", "Elena", "Felix", "Greta", "Hugo", "Ilse", "Jonas",
        "Katya", "Lukas", "Marta", "Nikolai", "Olga", "Pavel", "Rosa", "Stefan", "Tamara", "Viktor",
        "Yana", "Zoran", "Irina", "Milan", "Sofia", "Emil",
    ];

    /// <summary>Surnames a holder may have.</summary>
    public static readonly string[] Surnames =
    [
        "Novak", "Petrov", "Horvat", "Kowalski", "Ivanova", "Schubert", "Varga", "Lindqvist", "Marek", "Sokolov",
        "Dvorak", "Kral", "Popescu", "Jansen", "Weber", "Bauer", "Orlova", "Zelenko", "Hartmann", "Kovac",
        "Balogh", "Nilsen", "Radev", "Ferenc",
    ];

    /// <summary>Makes and models a forged car row names (and a car without one of its own).</summary>
    public static readonly string[] Models =
    [
        "Varna Sedan", "Kestrel Hatch", "Basalt Pickup", "Orca Van", "Linden Estate", "Tarsus Coupe", "Moravia Wagon",
        "Sabre Roadster", "Drava Minivan", "Pelican Compact",
    ];

    /// <summary>Letters a plate number uses: those that cannot be read as a digit.</summary>
    public const string PlateLetters = "ABCEHKMPTXYZ";

    /// <summary>Letters a VIN uses: every letter but I, O and Q.</summary>
    public const string VinLetters = "ABCDEFGHJKLMNPRSTUVWXYZ";

    /// <summary>The characters of a number.</summary>
    public const string Digits = "0123456789";

    /// <summary>One entry of <paramref name="from"/>, drawn from <paramref name="random"/>.</summary>
    public static string Pick(IRandomSource random, string[] from) => from[random.Range(0, from.Length)];
}
