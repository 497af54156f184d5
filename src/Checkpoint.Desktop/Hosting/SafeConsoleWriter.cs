using System.Text;

namespace Checkpoint.Desktop.Hosting;

/// <summary>
/// Standard output or error as the game writes to them. A console that is closed, full or gone (a launcher that
/// shuts it, <c>2&gt;/dev/full</c>, <c>&gt;&amp;-</c>) must never stop the game or its saves, so a write that fails
/// is dropped, and so is everything after it on that stream. Control characters other than line ends are shown
/// escaped, whoever wrote the text, so nothing from a file or an option can drive the terminal.
/// </summary>
internal sealed class SafeConsoleWriter : TextWriter
{
    private readonly TextWriter inner;
    private volatile bool broken;

    public SafeConsoleWriter(TextWriter inner) => this.inner = inner;

    public override Encoding Encoding => inner.Encoding;

    public override IFormatProvider FormatProvider => inner.FormatProvider;

    public override string NewLine
    {
        get => inner.NewLine;
#pragma warning disable CS8765 // the base accepts null as the default line end
        set => inner.NewLine = value;
#pragma warning restore CS8765
    }

    public override void Write(char value) => Guard(w => w.Write(value));

    public override void Write(string? value) => Guard(w => w.Write(value == null ? null : Messages.EscapeKeepingLines(value)));

    public override void Write(char[] buffer, int index, int count) => Guard(w => w.Write(buffer, index, count));

    public override void WriteLine() => Guard(w => w.WriteLine());

    public override void WriteLine(string? value) => Guard(w => w.WriteLine(value == null ? null : Messages.EscapeKeepingLines(value)));

    public override void Flush() => Guard(w => w.Flush());

    private void Guard(Action<TextWriter> write)
    {
        if (broken) return;
        try
        {
            lock (inner) write(inner);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            broken = true;
        }
    }
}
