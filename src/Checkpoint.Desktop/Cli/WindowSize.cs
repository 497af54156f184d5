/*
 * Turns WIDTHxHEIGHT text into a width and height within Min to Max and prints a size back in the
 * same form; TryParse enforces those limits, while the constructor takes whatever it is given.
 */
using System.Globalization;

namespace Checkpoint.Desktop.Cli;

/// <summary>A window size in pixels, written WIDTHxHEIGHT on the command line.</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    public const int Min = 64;
    public const int Max = 16384;

    /// <summary>Portrait, phone-like.</summary>
    public static WindowSize Default => new(540, 960);

    /// <summary>Parses "540x960"; on failure says what is wrong in one line.</summary>
    public static bool TryParse(string text, out WindowSize size, out string error)
    {
        size = default;
        error = "";
        var parts = text.Split('x', 'X');
        // NumberStyles.None lets only digits through, so a sign, a space or an empty half, as in
        // "540x", fails here, and so does a number too large for int.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            error = $"--window: '{text}' is not a size; write WIDTHxHEIGHT, for example 540x960";
            return false;
        }
        if (w < Min || h < Min || w > Max || h > Max)
        {
            error = $"--window: {w}x{h} is out of range; width and height must be {Min} to {Max} pixels";
            return false;
        }
        size = new WindowSize(w, h);
        return true;
    }

    public override string ToString() => $"{Width}x{Height}";
}
