namespace Checkpoint.Platform;

/// <summary>A material shared by renderers: a colour with alpha (below 1 draws transparent) and an optional picture.</summary>
public sealed class Material
{
    /// <summary>A material of a name and a colour.</summary>
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>The name scene data refers to it by.</summary>
    public string Name { get; }

    /// <summary>Its colour; changing it changes every renderer that shares the material.</summary>
    public Color Color { get; set; }

    /// <summary>Alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Optional texture picture name.</summary>
    public string? Picture { get; set; }

    /// <summary>
    /// Optional text the renderer letters onto the material's face in place of a picture (a number plate, say):
    /// dark letters centred on a light ground, the width four times the height.
    /// </summary>
    public string? Lettering { get; set; }

    /// <summary>Drawn as transparent: its alpha is below 1.</summary>
    public bool IsTransparent => Color.A < 0.999f;

    /// <inheritdoc/>
    public override string ToString() => Name;
}
