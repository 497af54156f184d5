namespace Checkpoint.Game.Tests;

/// <summary>Tests that touch class-wide game state run one at a time.</summary>
[CollectionDefinition("ClassWide", DisableParallelization = true)]
public sealed class ClassWideCollection;
