/*
 * Runs the content check on one folder and turns its outcome into an exit code: 0 when RunAndPrint
 * returns 0, otherwise 2, with its report going to stdout.
 */
using Checkpoint.Desktop.Hosting;
using Checkpoint.Game.Review;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Cli;

/// <summary><c>checkpoint --check-content [DIR]</c>: the authors' check of a content folder, printed.</summary>
internal static class ContentCheckRun
{
    public static int Run(string contentDir, TextWriter stdout, TextWriter stderr)
    {
        if (!Directory.Exists(contentDir))
        {
            stderr.WriteLine($"checkpoint: --check-content: folder '{Messages.Escape(contentDir)}' does not exist");
            return ExitCodes.Failed;
        }
        // Scene data that cannot be loaded ends as one escaped line on stderr and exit code 2.
        try
        {
            return ContentCheck.RunAndPrint(contentDir, stdout) == 0 ? ExitCodes.Ok : ExitCodes.Failed;
        }
        catch (SceneDataException ex)
        {
            stderr.WriteLine($"checkpoint: {Messages.Escape(ex.Message)}");
            return ExitCodes.Failed;
        }
    }
}
