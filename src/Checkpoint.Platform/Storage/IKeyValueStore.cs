namespace Checkpoint.Platform;

/// <summary>The persistent key-value store of integers and floats. A missing key gives the caller's default.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void DeleteKey(string key);

    /// <summary>Asks for the current state to be written (no-op for memory stores).</summary>
    void Save();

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

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) ? v switch { int i => i, float f => (int)f, _ => defaultValue } : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => defaultValue } : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public void SetFloat(string key, float value) => values[key] = value;

    public void DeleteKey(string key) => values.Remove(key);

    public void Save() { }
}
