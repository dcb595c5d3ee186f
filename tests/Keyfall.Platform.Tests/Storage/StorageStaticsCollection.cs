namespace Keyfall.Platform.Tests.Storage;

/// <summary>Tests that change process-wide storage settings (resource root, graphics, preference store, data folder, environment).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StorageStaticsCollection
{
    public const string Name = "Storage statics";
}
