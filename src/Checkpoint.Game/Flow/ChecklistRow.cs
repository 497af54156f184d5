namespace Checkpoint.Game.Flow;

/// <summary>One row of the checklist.</summary>
public sealed class ChecklistRow
{
    /// <summary>A row under its name.</summary>
    public ChecklistRow(string name)
    {
        Name = name;
        Check = true;
    }

    /// <summary>Name of the row's template.</summary>
    public string Name { get; }

    /// <summary>The row is ticked.</summary>
    public bool Check { get; set; }
}
