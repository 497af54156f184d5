/*
 * Each update folds the unscaled frame delta into a running average and formats it as the label
 * that the overlay pass draws.
 */
using System.Globalization;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Sandbox;

/// <summary>The frame time and rate in the top-left corner, smoothed over a few frames; the back key quits.</summary>
public sealed class SandboxFrameTime : Component
{
    private readonly OverlayStyle style = new() { Alignment = TextAnchor.UpperLeft, TextColor = new Color(1f, 1f, 1f, 1f) };
    private float smoothed;

    public string Label { get; private set; } = "";

    protected override void OnUpdate()
    {
        float dt = Clock.UnscaledDeltaTime;
        // Moves a tenth of the way to the new delta: from 0.016 s, a 0.116 s frame gives 0.026 s.
        // Zero means no sample yet, so that delta is taken whole.
        smoothed = smoothed <= 0 ? dt : smoothed + (dt - smoothed) * 0.1f;
        float ms = smoothed * 1000f;
        float fps = smoothed > 0 ? 1f / smoothed : 0f;
        Label = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", ms, fps);
        if (Engine.Input.BackPressed) Engine.Quit();
    }

    protected override void OnOverlay(Overlay overlay)
    {
        int h = Engine.Screen.Height;
        // Integer arithmetic: a height of 1080 gives 21.
        style.FontSize = Math.Max(12, h * 2 / 100);
        overlay.Label(new Vector2(8, 8), new Vector2(Engine.Screen.Width - 16, style.FontSize * 1.5f), Label, style);
    }
}
