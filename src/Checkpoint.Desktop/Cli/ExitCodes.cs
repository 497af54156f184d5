namespace Checkpoint.Desktop;

/// <summary>The exit codes of the <c>checkpoint</c> executable.</summary>
internal static class ExitCodes
{
    /// <summary>The run ended as asked.</summary>
    public const int Ok = 0;

    /// <summary>A run that went wrong once started: a fault of the host itself, a screenshot that could not be written.</summary>
    public const int RunError = 1;

    /// <summary>
    /// What the player or the machine gave is at fault: a bad option, scene data that does not load, a data folder
    /// that cannot be written (at the start or at the last save), no window to open. One line on standard error
    /// says which.
    /// </summary>
    public const int Failed = 2;

    /// <summary>A replay that parted from its recording: another state at a recorded second, or another end.</summary>
    public const int Diverged = 3;
}
