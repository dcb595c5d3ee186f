namespace Keyfall.Data;

/// <summary>The author of a song.</summary>
public readonly record struct Author(string id, string name);
