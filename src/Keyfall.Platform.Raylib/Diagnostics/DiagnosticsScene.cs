using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Raylib.Diagnostics;

/// <summary>The diagnostics scene: one object carrying the <see cref="DiagnosticsScreen"/>.</summary>
public static class DiagnosticsScene
{
    public const string Name = "Diagnostics";

    /// <summary>Registers the scene's builder.</summary>
    public static void Register(SceneManager scenes)
        => scenes.Register(Name, static _ => new GameObject("Diagnostics").AddComponent<DiagnosticsScreen>());
}
