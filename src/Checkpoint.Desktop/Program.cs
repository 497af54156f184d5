namespace Checkpoint.Desktop;

/// <summary>Entry point of the <c>checkpoint</c> executable.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("checkpoint: the desktop host is not built yet.");
        return args.Length == 0 ? 1 : 1;
    }
}
