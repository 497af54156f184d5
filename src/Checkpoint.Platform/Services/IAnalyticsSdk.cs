using System.Collections;
using System.Globalization;

namespace Checkpoint.Platform;

/// <summary>An analytics service: named events with an ordered parameter map, sent in batches.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Queues an event; it goes out with the next batch.</summary>
    void ReportEvent(string name, EventParameters parameters);

    /// <summary>Sends the buffered events now.</summary>
    void SendEventsBuffer();
}

/// <summary>
/// An ordered map of event parameters (int, float, bool or string values), kept in the order they were added.
/// Adding a key again replaces its value in place.
/// </summary>
public sealed class EventParameters : IEnumerable<KeyValuePair<string, object>>
{
    private readonly List<KeyValuePair<string, object>> items = new();

    /// <summary>Number of parameters.</summary>
    public int Count => items.Count;

    /// <summary>The value of <paramref name="key"/>; an exception when there is none.</summary>
    public object this[string key] => items.First(p => p.Key == key).Value;

    /// <summary>Adds or replaces an int parameter; returns this map, so that adds chain.</summary>
    public EventParameters Add(string key, int value) => Put(key, value);

    /// <summary>Adds or replaces a float parameter; returns this map.</summary>
    public EventParameters Add(string key, float value) => Put(key, value);

    /// <summary>Adds or replaces a bool parameter; returns this map.</summary>
    public EventParameters Add(string key, bool value) => Put(key, value);

    /// <summary>Adds or replaces a string parameter (null becomes empty); returns this map.</summary>
    public EventParameters Add(string key, string value) => Put(key, value ?? "");

    /// <summary>True when the map has <paramref name="key"/>.</summary>
    public bool ContainsKey(string key) => items.Exists(p => p.Key == key);

    private EventParameters Put(string key, object value)
    {
        int i = items.FindIndex(p => p.Key == key);
        if (i >= 0) items[i] = new(key, value);
        else items.Add(new(key, value));
        return this;
    }

    /// <summary>The parameters in the order they were first added.</summary>
    public IEnumerator<KeyValuePair<string, object>> GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>"key=value" pairs joined by ", ", values written invariantly (bools as True/False).</summary>
    public override string ToString() =>
        string.Join(", ", items.Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture)));
}
