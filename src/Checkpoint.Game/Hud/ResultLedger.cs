using Checkpoint.Platform;

namespace Checkpoint.Game.Hud;

/// <summary>
/// The result screen's own lines above the evidence tray: what the car's goods would fetch, and what the
/// verdict on its papers earned. The tray under it shows each item with its value.
/// </summary>
public sealed class ResultLedger : Component
{
    /// <summary>The goods' line: how many items and their street value.</summary>
    public Text? goodsLine;

    /// <summary>The papers' line: the verdict and its bonus, or why there is none.</summary>
    public Text? papersLine;

    /// <summary>The colour of a right verdict's line.</summary>
    public Color rightColor = new(0.55f, 0.95f, 0.55f, 1f);
    /// <summary>The colour of a wrong verdict's line.</summary>
    public Color wrongColor = new(1f, 0.5f, 0.45f, 1f);
    /// <summary>The colour of the goods line.</summary>
    public Color plainColor = new(1f, 1f, 1f, 1f);

    /// <summary>Fills and shows the lines for a car's <paramref name="items"/> and the verdict on its papers.</summary>
    public void Show(IReadOnlyList<ContrabandKind> items, int totalValue, PapersOutcome papers)
    {
        if (goodsLine != null) goodsLine.text = GoodsText(items.Count, totalValue);
        if (papersLine != null)
        {
            papersLine.text = papers.Text;
            papersLine.color = papers.Kind switch
            {
                PapersOutcomeKind.Right => rightColor,
                PapersOutcomeKind.Wrong => wrongColor,
                _ => plainColor,
            };
            papersLine.Object.SetActive(papers.Kind != PapersOutcomeKind.None);
        }
        Object.SetActive(true);
    }

    /// <summary>"Nothing seized", "1 item seized: $150", "3 items seized: $6,350".</summary>
    public static string GoodsText(int count, int totalValue) => count switch
    {
        0 => "Nothing seized",
        1 => "1 item seized: street value " + ContrabandKind.Money(totalValue),
        _ => $"{count} items seized: street value " + ContrabandKind.Money(totalValue),
    };
}

/// <summary>What a car's papers came to: no papers or no verdict, a right call or a wrong one.</summary>
public enum PapersOutcomeKind
{
    /// <summary>No papers this car.</summary>
    None,
    /// <summary>Papers that were not stamped.</summary>
    NoVerdict,
    /// <summary>A right verdict.</summary>
    Right,
    /// <summary>A wrong verdict.</summary>
    Wrong,
}

/// <summary>The verdict on a car's papers as the result screen tells it.</summary>
public readonly record struct PapersOutcome(PapersOutcomeKind Kind, int Bonus)
{
    /// <summary>The car had no papers.</summary>
    public static readonly PapersOutcome None = new(PapersOutcomeKind.None, 0);

    /// <summary>The line the result screen shows.</summary>
    public string Text => Kind switch
    {
        PapersOutcomeKind.Right => "Papers: right call +" + Bonus.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins",
        PapersOutcomeKind.Wrong => "Papers: wrong call, no bonus",
        PapersOutcomeKind.NoVerdict => "Papers: not stamped",
        _ => "",
    };
}
