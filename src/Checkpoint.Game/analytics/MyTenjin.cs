using Checkpoint.Platform;

namespace Harlowfen.Scripts.MyAnalytics;

/// <summary>Configuration of a further service; nothing in this game reads it.</summary>
public sealed class MyTenjin : Component
{
    /// <summary>The service's key: filled from the service settings ("publisherKey") when the component is created; never logged.</summary>
    public string publisherKey = "";

    protected override void OnCreate()
    {
        var fromSettings = Engine.Services.Get<ServiceSettings>()?.GetString(ServiceSettings.PublisherKey);
        if (!string.IsNullOrEmpty(fromSettings)) publisherKey = fromSettings;
    }
}
