namespace Checkpoint.Platform;

/// <summary>Named physics layers (up to 32) and masks built from them.</summary>
public static class Layers
{
    private static readonly string[] Names =
    [
        "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "",
        "Car", "KB", "DragKB", "Character", "Ground", "", "", "",
        "", "", "", "", "", "", "", "",
        "", "", "", "", "", "", "", "",
    ];

    /// <summary>The layer of a new object.</summary>
    public const int Default = 0;

    /// <summary>The index of a layer name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i].Length > 0 && Names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer index, or "" for one without a name.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>A mask of the named layers; unknown names are an error.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"Unknown layer '{n}'.", nameof(names));
            mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer but "Ignore Raycast": what a ray cast without a mask looks at.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
}
