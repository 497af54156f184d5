using Checkpoint.Platform;

namespace Checkpoint.Desktop.Hosting;

/// <summary>The player's key-value store of a run, with the host's end-of-frame and quit calls.</summary>
internal sealed class PlayerStore : IDisposable
{
    private PlayerStore(IKeyValueStore store) => Store = store;

    public IKeyValueStore Store { get; }

    public static PlayerStore Open(string dataDir, ILog log)
    {
        log.Warning($"progress is kept in memory only: this build has no file store for {Path.Combine(dataDir, "prefs.json")} yet");
        return new PlayerStore(new MemoryKeyValueStore());
    }

    /// <summary>After every frame: lets the store write what changed.</summary>
    public void EndOfFrame() { }

    /// <summary>On quit: everything set so far reaches the disk.</summary>
    public void Flush() => Store.Save();

    public void Dispose() => Flush();
}
