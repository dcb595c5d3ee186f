namespace Keyfall.Tests;

/// <summary>
/// Tests that touch process-wide state (preferences, settings, caches, services, managers) run one at a time,
/// all in this one collection, so no two of them replace the shared stores under each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "ProcessState";
}
