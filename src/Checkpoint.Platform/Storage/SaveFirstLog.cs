namespace Checkpoint.Platform;

/// <summary>
/// A log whose lines wait for the store: each line goes out only once every change made before it is on the disk.
/// The game reports progress in the log (a level started after a win), and the store writes in the background;
/// without the wait a kill in the millisecond after such a line left the disk a level behind what the log said.
/// The game does not wait: a line the disk is behind goes out from the store's writer once the write is done, in
/// order with the records that wait the same way. In the window the store has nearly always saved by the time the
/// game logs, and the line goes out at once.
/// </summary>
public sealed class SaveFirstLog : ILog
{
    private readonly ILog inner;
    private readonly IKeyValueStore store;

    /// <summary>Lines go to <paramref name="inner"/> after <paramref name="store"/>'s changes are on the disk.</summary>
    public SaveFirstLog(ILog inner, IKeyValueStore store)
    {
        this.inner = inner;
        this.store = store;
    }

    /// <summary>The log the lines go to.</summary>
    public ILog Inner => inner;

    /// <inheritdoc/>
    public void Write(LogLevel level, string message) => store.AfterSave(() => inner.Write(level, message));
}
