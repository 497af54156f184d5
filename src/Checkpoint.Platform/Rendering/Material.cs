namespace Checkpoint.Platform;

/// <summary>A material shared by renderers: a colour with alpha (below 1 draws transparent) and an optional picture.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    public Color Color { get; set; }

    /// <summary>Alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Optional texture picture name.</summary>
    public string? Picture { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    public override string ToString() => Name;
}
