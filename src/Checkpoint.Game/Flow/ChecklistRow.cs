namespace Checkpoint.Game.Flow;

/// <summary>One row of the checklist.</summary>
public sealed class ChecklistRow
{
    public ChecklistRow(string name)
    {
        Name = name;
        Check = true;
    }

    /// <summary>Name of the row's template.</summary>
    public string Name { get; }

    public bool Check { get; set; }
}
