namespace Keyfall.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>The persistent folder, replacing the default one.</summary>
    public string? DataDir { get; init; }

    /// <summary>After start-up, open the play screen on this song.</summary>
    public string? Song { get; init; }

    /// <summary>Press this start button ("normal" or "speedup") when the song panel is ready.</summary>
    public string? Start { get; init; }

    /// <summary>The developer auto-play switch.</summary>
    public bool Autoplay { get; init; }

    /// <summary>No window: fixed 1/60 s frames as fast as possible.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames (a scripted run, which prints its result as JSON).</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame to this PNG file.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Open the platform's diagnostics screen.</summary>
    public bool Diagnostics { get; init; }

    /// <summary>The start came from a notification carrying this data.</summary>
    public string? FromNotification { get; init; }

    /// <summary>Show the due reminders on the desktop instead of running the game.</summary>
    public bool DeliverReminders { get; init; }

    /// <summary>The window's size in screen units, by default 540 × 960.</summary>
    public (int width, int height)? WindowSize { get; init; }

    /// <summary>Seeds the game's shared random generator, so the run's draws repeat.</summary>
    public int? Seed { get; init; }

    /// <summary>After start-up, press the battle tab's start button; the run ends on the battle result screen.</summary>
    public bool Battle { get; init; }

    /// <summary>Replay this file's input script; the run ends after its last command.</summary>
    public string? Script { get; init; }

    /// <summary>A run that ends by itself and reports: bounded in frames, pressing a start button, a battle, or a script.</summary>
    public bool IsScripted => Frames.HasValue || Start != null || Battle || Script != null;
}
