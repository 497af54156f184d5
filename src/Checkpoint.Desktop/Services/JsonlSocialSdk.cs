using System.Collections;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Services;

/// <summary>
/// A social service into a file: it initialises one frame after it is asked (the completion runs from the frame
/// loop), then writes {"type":"activate_app"} and {"type":"app_event","name":...} lines, one per call.
/// </summary>
public sealed class JsonlSocialSdk : ISocialSdk
{
    private readonly string path;
    private readonly ILog log;
    private readonly List<Action> waiting = new();
    private readonly List<string> unwritten = new();
    private readonly IKeyValueStore? saveFirst;
    private bool starting;
    private bool failing;

    /// <summary>Writes the calls to the file at <paramref name="path"/>, one JSON line each, each after <paramref name="saveFirst"/>'s changes are on the disk; problems go to <paramref name="log"/>.</summary>
    public JsonlSocialSdk(string path, ILog log, IKeyValueStore? saveFirst = null)
    {
        this.path = path;
        this.log = log;
        this.saveFirst = saveFirst;
    }

    /// <summary>The file the calls go to.</summary>
    public string Path => path;

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <inheritdoc/>
    public void Init(Engine engine, Action onInitComplete)
    {
        waiting.Add(onInitComplete);
        if (starting) return;
        starting = true;
        engine.Sequences.Start(null, Complete());
    }

    private IEnumerator Complete()
    {
        yield return Wait.Frame;
        IsInitialized = true;
        starting = false;
        var callbacks = waiting.ToArray();
        waiting.Clear();
        foreach (var cb in callbacks) cb();
    }

    /// <inheritdoc/>
    public void ActivateApp() => Append(JsonLines.Record("activate_app"));

    /// <inheritdoc/>
    public void LogAppEvent(string name) => Append(JsonLines.Record("app_event", name));

    private void Append(string line)
    {
        // with a store, the line goes from its writer once the changes before it are on the disk
        if (saveFirst == null) Write(line);
        else saveFirst.AfterSave(() => Write(line));
    }

    private void Write(string line)
    {
        lock (unwritten)
        {
            if (unwritten.Count >= JsonlAnalyticsSdk.MaxBuffered) unwritten.RemoveAt(0);
            unwritten.Add(line);
            if (JsonLines.TryAppend(path, unwritten, log, ref failing)) unwritten.Clear();
        }
    }
}
