namespace Keyfall.Platform.Storage;

/// <summary>Why the preference store keeps its values in memory only.</summary>
public enum PreferenceStoreFaultKind
{
    /// <summary>The file or its folder cannot be written (permissions, a read-only file system).</summary>
    ReadOnly,

    /// <summary>The disk or the user's quota is full.</summary>
    NoSpace,

    /// <summary>Something that is not a file (a folder) stands at the store's path.</summary>
    NotAFile,

    /// <summary>Another program held the file's lock for longer than the store waits.</summary>
    Locked,

    /// <summary>The data folder cannot be made or written.</summary>
    FolderNotWritable,

    /// <summary>Any other error of the database.</summary>
    Other,
}

/// <summary>
/// A preference store that can no longer write: what went wrong, in a message that names the file (or the data
/// folder) and the cause. The store goes on in memory; the game tells the player that progress is not saved.
/// </summary>
public sealed record PreferenceStoreFault(PreferenceStoreFaultKind Kind, string Message);

/// <summary>A store that may fall back to memory when its file fails, and says so.</summary>
public interface IPreferenceStoreHealth
{
    /// <summary>Null while every write reaches the file; the first fault once the store works in memory only.</summary>
    PreferenceStoreFault? Fault { get; }
}
