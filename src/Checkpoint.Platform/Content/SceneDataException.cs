namespace Checkpoint.Platform;

/// <summary>
/// Scene data that does not load. <see cref="Exception.Message"/> is one line naming the file, the place in it
/// (object path, component and field) and what is wrong, for example
/// <c>content/scenes/week1.scene.json: objects/Main Camera/CarCycle.levelsScr: no object at path 'Main Camera/Levels'</c>.
/// </summary>
public sealed class SceneDataException : Exception
{
    /// <inheritdoc/>
    public SceneDataException(string file, string where, string problem, Exception? inner = null)
        : base(Format(file, where, problem), inner)
    {
        File = file;
        Where = where;
        Problem = problem;
    }

    /// <summary>The file as shown in the message (the content folder's name, then the path inside it).</summary>
    public string File { get; }

    /// <summary>The object path and field, or a line number; empty when the whole file is at fault.</summary>
    public string Where { get; }

    /// <summary>What is wrong.</summary>
    public string Problem { get; }

    private static string Format(string file, string where, string problem)
    {
        var line = where.Length > 0 ? $"{file}: {where}: {problem}" : $"{file}: {problem}";
        return line.ReplaceLineEndings(" ");
    }
}
