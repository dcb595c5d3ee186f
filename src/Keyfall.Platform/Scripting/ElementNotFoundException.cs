namespace Keyfall.Platform.Scripting;

/// <summary>A script or test named a screen element that is not there to use; the message says why and names the near ones.</summary>
public sealed class ElementNotFoundException(string message) : Exception(message);
