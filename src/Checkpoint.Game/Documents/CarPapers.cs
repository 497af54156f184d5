using System.Globalization;
using System.Text;
using Checkpoint.Platform;

namespace Checkpoint.Game.Documents;

/// <summary>The five rows both papers of a car list, in the order the panel shows them.</summary>
public enum PaperRow
{
    /// <summary>The holder's name.</summary>
    Name,
    /// <summary>The date of issue.</summary>
    Date,
    /// <summary>The make and model.</summary>
    Car,
    /// <summary>The plate number.</summary>
    Number,
    /// <summary>The vehicle identification number.</summary>
    Vin,
}

/// <summary>
/// The papers a car comes with: its vehicle passport, which tells the truth (its number is the one on the car's
/// plate), and its registration, where a row may have been tampered with. A tampered row always reads
/// differently from the passport.
/// </summary>
public sealed class CarPapers
{
    private readonly string[] passport;
    private readonly string[] registration;

    /// <summary>Papers with the passport's rows and the registration's rows, in <see cref="PaperRow"/> order.</summary>
    public CarPapers(string[] passport, string[] registration)
    {
        if (passport.Length != RowCount || registration.Length != RowCount) throw new ArgumentException($"papers have {RowCount} rows");
        this.passport = passport;
        this.registration = registration;
    }

    /// <summary>Rows on each paper.</summary>
    public const int RowCount = 5;

    /// <summary>A row of the vehicle passport (the true value).</summary>
    public string Passport(PaperRow row) => passport[(int)row];

    /// <summary>A row of the registration.</summary>
    public string Registration(PaperRow row) => registration[(int)row];

    /// <summary>The registration agrees with the passport in every row: the papers are in order.</summary>
    public bool InOrder
    {
        get
        {
            for (int i = 0; i < RowCount; i++)
            {
                if (passport[i] != registration[i]) return false;
            }
            return true;
        }
    }

    /// <summary>The number on the car's plate.</summary>
    public string Plate => Passport(PaperRow.Number);

    /// <summary>
    /// Draws a car's papers: a holder, an issue date, <paramref name="model"/> (a drawn one when empty), a plate
    /// number and a VIN; each registration row is tampered with at the chance <paramref name="wrongChance"/>.
    /// </summary>
    public static CarPapers Draw(IRandomSource random, float wrongChance, string model)
    {
        var truth = new[]
        {
            PaperTables.Pick(random, PaperTables.FirstNames) + " " + PaperTables.Pick(random, PaperTables.Surnames),
            IssueDate(random).ToString(PaperTables.DateFormat, CultureInfo.InvariantCulture),
            string.IsNullOrWhiteSpace(model) ? PaperTables.Pick(random, PaperTables.Models) : model,
            PlateNumber(random),
            Vin(random),
        };
        var copy = (string[])truth.Clone();
        for (int row = 0; row < RowCount; row++)
        {
            // the chance is drawn for every row, so that a row's value does not depend on the rows before it
            float r = random.Range(0f, 1f);
            if (r < wrongChance) copy[row] = Tamper((PaperRow)row, truth[row], random);
        }
        return new CarPapers(truth, copy);
    }

    /// <summary>A value for <paramref name="row"/> that reads differently from <paramref name="truth"/>, as a forger would write it.</summary>
    internal static string Tamper(PaperRow row, string truth, IRandomSource random)
    {
        for (int attempt = 0; attempt < 16; attempt++)
        {
            string forged = row switch
            {
                PaperRow.Name => OtherName(truth, random),
                PaperRow.Date => ShiftDate(truth, random),
                PaperRow.Car => PaperTables.Pick(random, PaperTables.Models),
                PaperRow.Number => ChangeOne(truth, random, PaperTables.PlateLetters, PaperTables.Digits),
                _ => ChangeOne(truth, random, PaperTables.VinLetters, PaperTables.Digits),
            };
            if (forged != truth) return forged;
        }
        // every draw came out the same: mark the forgery plainly rather than let it pass as the truth
        return truth + "*";
    }

    private static DateTime IssueDate(IRandomSource random) =>
        new DateTime(2009, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddDays(random.Range(0, 18 * 365));

    private static string PlateNumber(IRandomSource random)
    {
        // two letters, three digits, two letters: "KT 482 BX"
        var b = new StringBuilder(9);
        b.Append(Pick(random, PaperTables.PlateLetters)).Append(Pick(random, PaperTables.PlateLetters)).Append(' ');
        for (int i = 0; i < 3; i++) b.Append(Pick(random, PaperTables.Digits));
        b.Append(' ').Append(Pick(random, PaperTables.PlateLetters)).Append(Pick(random, PaperTables.PlateLetters));
        return b.ToString();
    }

    private static string Vin(IRandomSource random)
    {
        // seventeen characters without I, O or Q; the last five are digits
        var b = new StringBuilder(17);
        for (int i = 0; i < 12; i++) b.Append(Pick(random, i % 3 == 2 ? PaperTables.Digits : PaperTables.VinLetters));
        for (int i = 0; i < 5; i++) b.Append(Pick(random, PaperTables.Digits));
        return b.ToString();
    }

    private static string OtherName(string truth, IRandomSource random)
    {
        var parts = truth.Split(' ', 2);
        // a forger changes one of the two names and keeps the other
        return random.Range(0, 2) == 0 || parts.Length < 2
            ? PaperTables.Pick(random, PaperTables.FirstNames) + " " + parts[^1]
            : parts[0] + " " + PaperTables.Pick(random, PaperTables.Surnames);
    }

    private static string ShiftDate(string truth, IRandomSource random)
    {
        if (!DateTime.TryParseExact(truth, PaperTables.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) return truth + "*";
        int days = random.Range(1, 3) == 1 ? random.Range(1, 28) : 365 * random.Range(1, 4);
        if (random.Range(0, 2) == 0) days = -days;
        return date.AddDays(days).ToString(PaperTables.DateFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>One letter or digit of <paramref name="truth"/> swapped for another of its kind.</summary>
    private static string ChangeOne(string truth, IRandomSource random, string letters, string digits)
    {
        var places = new List<int>();
        for (int i = 0; i < truth.Length; i++)
        {
            if (char.IsLetterOrDigit(truth[i])) places.Add(i);
        }
        if (places.Count == 0) return truth + "*";
        int at = places[random.Range(0, places.Count)];
        var pool = char.IsDigit(truth[at]) ? digits : letters;
        var chars = truth.ToCharArray();
        chars[at] = Pick(random, pool);
        return new string(chars);
    }

    private static char Pick(IRandomSource random, string from) => from[random.Range(0, from.Length)];
}
