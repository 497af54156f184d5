using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>A picture on a canvas, tinted by its colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>Name of the picture (content/pictures/NAME.png); null draws a plain rectangle.</summary>
    [Picture] public string? sprite;

    /// <summary>
    /// Sets the rectangle's size to the picture's natural size (its pixels, as canvas units) and stops it
    /// stretching with its parent (the upper anchor moves onto the lower one). The sizes come from the
    /// <see cref="IPictureInfo"/> registered with the host; without one, or for an unknown picture, a warning
    /// is logged and the size stays.
    /// </summary>
    public void SetNativeSize()
    {
        if (string.IsNullOrEmpty(sprite)) return;
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        var engine = Object.Engine;
        var pictures = engine?.Services.Get<IPictureInfo>();
        if (pictures == null || !pictures.TryGetSize(sprite, out Vector2 size))
        {
            engine?.Log.Warning(pictures == null
                ? $"Image on '{Object.Path}': no picture sizes are known to this host; '{sprite}' keeps its size"
                : $"Image on '{Object.Path}': picture '{sprite}' not found; its size stays");
            return;
        }
        rect.anchorMax = rect.anchorMin;
        rect.sizeDelta = size;
    }
}
