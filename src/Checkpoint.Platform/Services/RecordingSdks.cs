namespace Checkpoint.Platform;

/// <summary>Keeps every analytics event in memory, in order; tests read it.</summary>
public sealed class RecordingAnalyticsSdk : IAnalyticsSdk
{
    /// <summary>The events so far, oldest first.</summary>
    public List<(string Name, EventParameters Parameters)> Events { get; } = new();

    /// <summary>How many events had been reported at each send, in order.</summary>
    public List<int> Sends { get; } = new();

    /// <inheritdoc/>
    public void ReportEvent(string name, EventParameters parameters) => Events.Add((name, parameters));

    /// <inheritdoc/>
    public void SendEventsBuffer() => Sends.Add(Events.Count);
}

/// <summary>A social service under a test's control: it initialises when the test says so, and records every call.</summary>
public sealed class RecordingSocialSdk : ISocialSdk
{
    private readonly List<Action> waiting = new();

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <summary>"init", "activate" and "event:NAME" in the order they happened.</summary>
    public List<string> Calls { get; } = new();

    /// <summary>The app events so far, oldest first.</summary>
    public IEnumerable<string> AppEvents => Calls.Where(c => c.StartsWith("event:", StringComparison.Ordinal)).Select(c => c[6..]);

    /// <inheritdoc/>
    public void Init(Engine engine, Action onInitComplete)
    {
        Calls.Add("init");
        waiting.Add(onInitComplete);
    }

    /// <summary>Finishes a pending initialisation, successfully or not, and runs the completions.</summary>
    public void CompleteInit(bool success = true)
    {
        IsInitialized = success;
        var callbacks = waiting.ToArray();
        waiting.Clear();
        foreach (var cb in callbacks) cb();
    }

    /// <inheritdoc/>
    public void ActivateApp() => Calls.Add("activate");

    /// <inheritdoc/>
    public void LogAppEvent(string name) => Calls.Add("event:" + name);
}

/// <summary>Records the attribution calls ("key", "debug:True", "init:RECEIVER"), never the key's value.</summary>
public sealed class RecordingAttributionSdk : IAttributionSdk
{
    /// <inheritdoc/>
    public List<string> Calls { get; } = new();

    /// <summary>The last developer key it was given.</summary>
    public string? LastKey { get; private set; }

    /// <inheritdoc/>
    public bool IsStarted { get; private set; }

    /// <inheritdoc/>
    public void SetDevKey(string devKey)
    {
        LastKey = devKey;
        Calls.Add("key");
    }

    /// <inheritdoc/>
    public void SetIsDebug(bool isDebug) => Calls.Add("debug:" + (isDebug ? "True" : "False"));

    /// <inheritdoc/>
    public void InitSdk(string devKey, string callbackObjectName)
    {
        IsStarted = true;
        Calls.Add("init:" + callbackObjectName);
    }
}

