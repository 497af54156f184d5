using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// Root of a screen-space UI: covers the whole screen and scales its children from
/// <see cref="referenceResolution"/> to the screen size.
/// <para>Coordinates: UI objects under a canvas have their world positions in screen pixels, origin at the
/// bottom-left corner, x right, y up. Their rectangles (<see cref="UiRect"/>) are in canvas units; one canvas
/// unit is <see cref="ScaleFactor"/> pixels. The canvas object itself sits at the screen centre with a scale
/// of <see cref="ScaleFactor"/> in x and y (1 in z: depth stays in world units), so a child's local position is in canvas units.</para>
/// <para>A canvas below another canvas is laid out as a plain part of the outer one.</para>
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The resolution the UI is laid out for.</summary>
    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>How the scale factor follows the screen: a blend of width and height, or the whole reference area kept in view.</summary>
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>With <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: 0 scales by width, 1 by height, between: a blend.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Canvases draw in this order, higher on top.</summary>
    public int sortingOrder;

    /// <summary>Pixels per canvas unit now.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    internal int EnableOrder;

    /// <summary>The size of the canvas in canvas units: the screen size divided by the scale factor.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = ScreenSize();
            return screen / ScaleFor(screen);
        }
    }

    /// <summary>True when no enabled canvas lies above this one: it covers the screen on its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.Object.GetComponent<Canvas>();
                if (c != null && c.Enabled && !c.IsDestroyed) return false;
            }
            return true;
        }
    }

    /// <summary>
    /// The scale factor for a screen: the width ratio and the height ratio to the reference resolution,
    /// blended logarithmically by <paramref name="match"/> (0 width, 1 height), so that a screen twice as
    /// wide and half as high comes out at 1 with an even blend.
    /// </summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        float t = System.Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * t);
    }

    /// <summary>The scale factor of this canvas on a screen of the given size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (screenMatchMode != ScreenMatchMode.Expand) return ScaleFor(screen, referenceResolution, matchWidthOrHeight);
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        return MathF.Min(screen.X / referenceResolution.X, screen.Y / referenceResolution.Y);
    }

    internal Vector2 ScreenSize()
    {
        var engine = Object?.Engine;
        return engine == null ? referenceResolution : new Vector2(engine.Screen.Width, engine.Screen.Height);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var ui = Engine.Pointer.Ui;
        ui.AddCanvas(this);
        ui.LayOut();
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Object.Engine?.Pointer.Ui.RemoveCanvas(this);
}

/// <summary>How a canvas's scale factor follows the screen size.</summary>
public enum ScreenMatchMode
{
    /// <summary>The width ratio and the height ratio to the reference resolution, blended by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller of the two ratios: the whole reference area stays on the screen, the canvas grows the other way.</summary>
    Expand,
}
