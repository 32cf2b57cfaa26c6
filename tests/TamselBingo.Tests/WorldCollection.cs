namespace TamselBingo.Tests;

/// <summary>Tests that touch the process-wide game world run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
