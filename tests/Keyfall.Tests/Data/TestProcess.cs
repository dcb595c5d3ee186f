using System.Runtime.CompilerServices;
using Keyfall.Platform.Storage;

namespace Keyfall.Tests.Data;

internal static class TestProcess
{
    /// <summary>
    /// The list-file paths are fixed when first touched, so the whole test process gets one private
    /// persistent folder before any test runs; no test ever writes into the player's real folder.
    /// </summary>
    [ModuleInitializer]
    internal static void UsePrivatePersistentFolder()
    {
        PersistentFolder.Use(Folder.Path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Folder.Dispose();
    }

    private static readonly TempFolder Folder = new("keyfall-tests-");
}
