namespace Keyfall.Platform.Raylib;

/// <summary>The game window could not open; the message says why.</summary>
public sealed class WindowOpenException(string message) : Exception(message);
