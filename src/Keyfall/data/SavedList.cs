namespace Keyfall.Data;

/// <summary>
/// A list as a list file holds it: the elements in use, the length of the list's backing array
/// (its capacity) and its change counter, so a list read and written again keeps all three.
/// </summary>
public sealed record SavedList<T>(List<T> Items, int Capacity, int Version);
