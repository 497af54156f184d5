using System.Globalization;
using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>
/// One kind of contraband the cars hide, with what it would fetch on the street (shown in the evidence tray, on
/// the result screen and on the week card; it is not paid out) and the tray's picture of it.
/// </summary>
public sealed record ContrabandKind(string Id, string Label, int StreetValue, string Icon)
{
    /// <summary>The drag templates and hidden items are named "kb_" and the kind.</summary>
    public const string NamePrefix = "kb_";

    /// <summary>Every kind the cars hide; an item of a kind not listed counts as <see cref="Unknown"/>.</summary>
    public static readonly IReadOnlyList<ContrabandKind> All =
    [
        new("cash", "Cash", 5000, "hud_seized_cash"),
        new("powder", "Powder", 3000, "hud_seized_powder"),
        new("pistol", "Pistol", 1200, "hud_seized_pistol"),
        new("pills", "Pills", 800, "hud_seized_pills"),
        new("cigarettes", "Cigarettes", 300, "hud_seized_cigarettes"),
        new("bottle", "Bottle", 150, "hud_seized_bottle"),
    ];

    /// <summary>What an item of a kind nobody listed is taken for: worth nothing, drawn as a plain box.</summary>
    public static readonly ContrabandKind Unknown = new("unknown", "Item", 0, "hud_seized_unknown");

    /// <summary>The kind of a hidden item or drag copy, by its name ("kb_pistol", "kb_pistol(Clone)").</summary>
    public static ContrabandKind Of(SceneObject item) => Of(item.Name);

    /// <summary>The kind named by an item name.</summary>
    public static ContrabandKind Of(string name)
    {
        int cut = name.IndexOf('(');
        var id = (cut < 0 ? name : name[..cut]).Trim();
        if (id.StartsWith(NamePrefix, StringComparison.Ordinal)) id = id[NamePrefix.Length..];
        foreach (var kind in All)
        {
            if (kind.Id == id) return kind;
        }
        return Unknown;
    }

    /// <summary>A street value as the HUD writes it: "$1,200".</summary>
    public static string Money(int value) => "$" + value.ToString("#,0", CultureInfo.InvariantCulture);
}
