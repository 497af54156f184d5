using System.Globalization;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

/// <summary>
/// The checklist panel: one row per check of the current car, each with a pending mark (child 0) that
/// turns into a done mark (child 1). Child i of the panel is always the row of entry i.
/// </summary>
[SceneAlias("CheckPoint")]
public sealed class Checklist : Component
{
    /// <summary>One row template per check number.</summary>
    public Template[] checkPrefabs = [];

    /// <summary>Offset of each row from the one before (canvas units), so the rows stack down the panel.</summary>
    public Vector2 rowStep;

    /// <summary>The fewest checks a level lists.</summary>
    public int checkCountMin;
    /// <summary>The most checks a level lists.</summary>
    public int checkCountMax;

    internal int[] checkNumbers = [];
    internal List<ChecklistRow> checkList = new();

    /// <summary>Rows of the current level.</summary>
    public int CheckCount { get; private set; }

    /// <summary>Position of the current check; equal to <see cref="CheckCount"/> when all are done.</summary>
    public int CurCheck { get; private set; }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        checkList = new List<ChecklistRow>();
        CurCheck = 0;
    }

    /// <summary>Builds the rows from the level's checks, or a random selection when <paramref name="random"/>.</summary>
    public void GenerateLevel(Level lvl, bool random)
    {
        CurCheck = 0;
        progressShown = (-1, 0, 0);
        ClearRows();
        if (!random)
        {
            CheckCount = lvl.Checks.Length;
            for (int i = 0; i < CheckCount; i++) AddRow(lvl.Checks[i]);
            return;
        }
        int n = checkPrefabs.Length;
        checkNumbers = new int[n];
        for (int i = 0; i < n; i++)
        {
            int a = Engine.Random.Range(0, i + 1);
            if (a != i) checkNumbers[i] = checkNumbers[a];
            checkNumbers[a] = i;
        }
        CheckCount = Engine.Random.Range(checkCountMin, checkCountMax + 1);
        for (int i = 0; i < CheckCount; i++) AddRow(checkNumbers[i]);
    }

    /// <summary>Ticks row <paramref name="num"/>: the pending mark goes, the done mark shows.</summary>
    public void SetCheckOK(int num)
    {
        checkList[num].Check = true;
        var row = Transform.GetChild(num);
        if (row.ChildCount > 0) row.GetChild(0).Object.SetActive(false);
        if (row.ChildCount > 1) row.GetChild(1).Object.SetActive(true);
    }

    /// <summary>Name of the text under a row's pending mark that shows how many items of the check were found.</summary>
    public const string ProgressName = "Progress";

    /// <summary>
    /// Writes "found/hidden" on row <paramref name="num"/> in place of its pending ring (the text lies under the
    /// pending mark, so the tick takes it away);
    /// the text is only rebuilt when a figure changes.
    /// </summary>
    public void SetProgress(int num, int found, int hidden)
    {
        if (num < 0 || num >= Transform.ChildCount) return;
        var row = Transform.GetChild(num);
        if (row.ChildCount == 0) return;
        var pending = row.GetChild(0);
        var text = pending.Find(ProgressName)?.Object.GetComponent<Text>();
        if (text == null) return;
        // the figures stand in for the pending ring while the check runs
        var ring = pending.Object.GetComponent<Image>();
        if (ring != null) ring.Enabled = false;
        var shown = (num, found, hidden);
        if (progressShown == shown && text.text.Length > 0) return;
        progressShown = shown;
        text.text = Fraction(found, hidden);
    }

    // "found/hidden" for the small counts a check has, made once for the whole game and never changed after
    private const int SmallCount = 16;
    private static readonly string[,] Fractions = MakeFractions();

    private static string[,] MakeFractions()
    {
        var all = new string[SmallCount, SmallCount];
        for (int found = 0; found < SmallCount; found++)
        {
            for (int hidden = 0; hidden < SmallCount; hidden++) all[found, hidden] = FractionText(found, hidden);
        }
        return all;
    }

    private static string Fraction(int found, int hidden) =>
        (uint)found < SmallCount && (uint)hidden < SmallCount ? Fractions[found, hidden] : FractionText(found, hidden);

    private static string FractionText(int found, int hidden) =>
        found.ToString(CultureInfo.InvariantCulture) + "/" + hidden.ToString(CultureInfo.InvariantCulture);

    private (int Row, int Found, int Hidden) progressShown = (-1, 0, 0);

    /// <summary>Ticks the current row and moves on to the next.</summary>
    public void SetNextCheckOK()
    {
        SetCheckOK(CurCheck);
        CurCheck++;
    }

    /// <summary>The row of check position <paramref name="num"/>, or null.</summary>
    public ChecklistRow? GetCheck(int num) => FindCheckByName(GetCheckName(num));

    /// <summary>The template name of the randomly drawn check at <paramref name="num"/>; empty when there is none.</summary>
    public string GetCheckName(int num)
    {
        if (num < 0 || num >= checkNumbers.Length) return "";
        int n = checkNumbers[num];
        return n < checkPrefabs.Length ? checkPrefabs[n].Name : "";
    }

    /// <summary>The rows, first check first.</summary>
    public List<ChecklistRow> GetCheckList() => checkList;

    /// <summary>The row of that name, or null.</summary>
    public ChecklistRow? FindCheckByName(string name)
    {
        foreach (var e in checkList)
        {
            if (e.Name == name) return e;
        }
        return null;
    }

    private void ClearRows()
    {
        // rows leave the panel at once so that child i is row i again before the old ones are gone
        while (Transform.ChildCount > 0)
        {
            var row = Transform.GetChild(Transform.ChildCount - 1).Object;
            row.SetActive(false);
            row.Transform.SetParent(null, false);
            Engine.Destroy(row);
        }
        checkList.Clear();
    }

    private void AddRow(int check)
    {
        if (check < 0 || check >= checkPrefabs.Length)
        {
            // keeps the rows in step with the entries; the car cycle ticks an unknown check at once
            Engine.Log.Error($"Checklist '{Object.Path}': no row template for check number {check}.");
            Object.CreateChild($"check {check}");
            checkList.Add(new ChecklistRow($"check {check}"));
            return;
        }
        var template = checkPrefabs[check];
        var row = Engine.Instantiate(template, Transform);
        var offset = rowStep * checkList.Count;
        var rect = row.GetComponent<UiRect>();
        if (rect != null) rect.anchoredPosition += offset;
        else row.Transform.LocalPosition += new Vector3(offset, 0f);
        if (row.Transform.ChildCount > 1) row.Transform.GetChild(1).Object.SetActive(false);
        checkList.Add(new ChecklistRow(template.Name));
    }
}
