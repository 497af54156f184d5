namespace Checkpoint.Desktop.Tests;

/// <summary>Tests that run the game in-process share its class-wide state, so they run one at a time.</summary>
[CollectionDefinition("ClassWide", DisableParallelization = true)]
public sealed class ClassWideCollection;
