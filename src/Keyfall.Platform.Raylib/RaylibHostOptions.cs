namespace Keyfall.Platform.Raylib;

/// <summary>How the desktop window opens and paces its frames.</summary>
public sealed record RaylibHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Keyfall";

    /// <summary>Wait for the display's refresh; ignored by some drivers (Xvfb), which is why the frame rate is also capped.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Frame cap: null for the monitor's refresh rate (60 when it reports none), 0 for none.</summary>
    public int? TargetFps { get; init; }

    /// <summary>The longest frame time the game is told about, so a stall does not jump the game ahead.</summary>
    public double MaxFrameSeconds { get; init; } = 0.1;

    /// <summary>Folder of the font files; by default the resource store's <c>Fonts</c> next to the executable.</summary>
    public string? FontFolder { get; init; }

    /// <summary>Wait for the large-text fonts before the first frame (benchmarks want the same picture every time).</summary>
    public bool WaitForFonts { get; init; }

    /// <summary>
    /// Wait for the large-text fonts when the first screen gives way to the next (scripted runs want the same
    /// picture every time), so the first screen shows without waiting for them.
    /// </summary>
    public bool WaitForFontsAfterFirstScreen { get; init; }

    /// <summary>Pause the application while the window is unfocused or minimised.</summary>
    public bool PauseWhenInactive { get; init; } = true;

    internal string ResolvedFontFolder => FontFolder ?? Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "Fonts");
}
