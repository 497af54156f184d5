using System.Globalization;
using System.Text;

namespace Checkpoint.Desktop.Hosting;

/// <summary>Text that came from outside (file names, scene data, option values) made safe to print.</summary>
internal static class Messages
{
    /// <summary>
    /// One line: every control character (a line end, an escape that would colour the terminal, ...) shown as
    /// <c>\n</c>, <c>\t</c> or <c>\u001B</c>.
    /// </summary>
    public static string Escape(string text) => Escape(text, keepLineEnds: false);

    /// <summary>Like <see cref="Escape(string)"/>, but line ends stay (a stack trace for the log file).</summary>
    public static string EscapeKeepingLines(string text) => Escape(text, keepLineEnds: true);

    private static string Escape(string text, bool keepLineEnds)
    {
        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first], keepLineEnds)) first++;
        if (first == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c, keepLineEnds))
            {
                sb.Append(c);
                continue;
            }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c, bool keepLineEnds) =>
        char.IsControl(c) && !(keepLineEnds && c is '\n' or '\r') || c is '\u2028' or '\u2029';
}
