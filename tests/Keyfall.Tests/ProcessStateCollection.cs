namespace Keyfall.Tests;

/// <summary>
/// Tests that use the game's process-wide statics (the catalogue and the player's totals, settings, services,
/// the play screen's status) run one at a time, all in this one collection. Each starts from
/// <c>ProcessState.ResetForTests</c> through its fixture. Tests that need only the platform's stores give
/// themselves a runtime of their own and run beside the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "ProcessState";
}
