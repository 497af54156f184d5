using Checkpoint.Platform;

namespace Checkpoint.Desktop.Hosting;

/// <summary>The player's prefs.json of a run; the engine hands it each frame's changes, the host flushes it on quit.</summary>
internal sealed class PlayerStore : IDisposable
{
    private readonly KeyValueStore file;

    private PlayerStore(KeyValueStore file) => this.file = file;

    public IKeyValueStore Store => file;

    /// <summary>Every value as it stands now (the save a recording starts from).</summary>
    public (SortedDictionary<string, int> Ints, SortedDictionary<string, float> Floats) Snapshot() => file.Snapshot();

    /// <summary>Opens the store of the data folder; a folder that cannot be written is an <see cref="IOException"/> naming it.</summary>
    public static PlayerStore Open(string dataDir, ILog log) => new(KeyValueStore.Open(dataDir, log));

    /// <summary>On quit: everything set so far reaches the disk; false when it could not be written (logged).</summary>
    public bool Flush() => file.Flush();

    public void Dispose() => file.Dispose();
}
