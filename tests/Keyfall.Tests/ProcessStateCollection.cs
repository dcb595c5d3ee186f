namespace Keyfall.Tests;

/// <summary>Tests that touch process-wide state (preferences, settings, caches, managers) run one at a time.</summary>
[CollectionDefinition("ProcessState", DisableParallelization = true)]
public sealed class ProcessStateCollection
{
}
