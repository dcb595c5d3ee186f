namespace Keyfall.Tests.Services;

/// <summary>Tests of process-wide services (analytics, ads, device facilities) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServicesCollection
{
    public const string Name = "Process-wide services";
}
