namespace Checkpoint.Platform;

/// <summary>The persistent key-value store of integers and floats. A missing key gives the caller's default.</summary>
public interface IKeyValueStore
{
    /// <summary>True when a value is stored under <paramref name="key"/>.</summary>
    bool HasKey(string key);
    /// <summary>The int under <paramref name="key"/> or <paramref name="defaultValue"/>.</summary>
    int GetInt(string key, int defaultValue = 0);
    /// <summary>The float under <paramref name="key"/> or <paramref name="defaultValue"/>.</summary>
    float GetFloat(string key, float defaultValue = 0f);
    /// <summary>Stores an int, replacing what was under the key.</summary>
    void SetInt(string key, int value);
    /// <summary>Stores a float, replacing what was under the key.</summary>
    void SetFloat(string key, float value);
    /// <summary>Removes the key and its value; an unknown key is no error.</summary>
    void DeleteKey(string key);

    /// <summary>Asks for the current state to be written (no-op for memory stores).</summary>
    void Save();

    /// <summary>
    /// Returns once every change made so far is on the disk (at once when it already is, and for memory stores),
    /// the reports waiting for them (<see cref="AfterSave"/>) made.
    /// </summary>
    void SaveNow() { }

    /// <summary>
    /// Makes <paramref name="report"/> (a log line, a record of a level started) once every change made so far is on
    /// the disk, so that a kill right after a report never finds the disk behind it: at once when the disk already
    /// holds them (and for memory stores), else right after the write that takes them there, on the writer's
    /// thread. Reports are made in the order they were asked for; the caller never waits for the disk.
    /// </summary>
    void AfterSave(Action report) => report();

    /// <summary>
    /// The end of a frame of the engine that holds the store (the engine's <see cref="Engine.FrameEnded"/> calls it):
    /// a store on disk writes the frame's changes from here, so a frame's changes reach the disk together.
    /// </summary>
    void FrameEnded() { }
}

/// <summary>A store in memory only: tests and runs that must not touch the disk.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> values = new();

    /// <inheritdoc/>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) ? v switch { int i => i, float f => (int)f, _ => defaultValue } : defaultValue;

    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => defaultValue } : defaultValue;

    /// <inheritdoc/>
    public void SetInt(string key, int value) => values[key] = value;

    /// <inheritdoc/>
    public void SetFloat(string key, float value) => values[key] = value;

    /// <inheritdoc/>
    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>Nothing to write: the values live in memory only.</summary>
    public void Save() { }
}
