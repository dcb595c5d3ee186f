/*
 * Declares the game's command-line options, checks their values and turns a successful parse into
 * one LaunchOptions object for the caller's function. Build only sets this up; nothing is parsed
 * until the caller invokes the returned command. Values are checked during parsing, so a bad one
 * is reported as an error and the function is not called. ParseSize serves both the check of the
 * window size and its later conversion, which keeps the two in agreement.
 */
using System.CommandLine;
using System.Globalization;

namespace Keyfall.Desktop;

/// <summary>The executable's options, read into <see cref="LaunchOptions"/>.</summary>
public static class DesktopCommandLine
{
    /// <summary>A root command that calls <paramref name="run"/> with the parsed options; its exit code is the process's.</summary>
    public static RootCommand Build(Func<LaunchOptions, int> run)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for preferences, saves, downloads and logs.", HelpName = "DIR" };
        var song = new Option<string>("--song") { Description = "After start-up, open the play screen on this song.", HelpName = "ID" };
        var start = new Option<string>("--start") { Description = "Press this start button when the song panel is ready.", HelpName = "normal|speedup" };
        // Any other value is a parse error, so LaunchOptions.Start is one of these two words or
        // null.
        start.AcceptOnlyFromAmong("normal", "speedup");
        var autoplay = new Option<bool>("--autoplay") { Description = "Turn the developer auto-play switch on." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, at fixed 1/60 s frames as fast as possible." };
        // Nullable, so that leaving the option out (null) can be told from a number given by the
        // user.
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames and print the result as one line of JSON.", HelpName = "N" };
        frames.Validators.Add(result =>
        {
            // A null does not match the pattern, so an absent option passes; 0 and -5 are refused
            // and 1 is accepted.
            if (result.GetValueOrDefault<int?>() is <= 0) result.AddError("--frames needs a positive number of frames.");
        });
        var screenshot = new Option<string>("--screenshot") { Description = "Write the last frame to a PNG file (needs a window).", HelpName = "FILE" };
        var diagnostics = new Option<bool>("--diagnostics") { Description = "Open the platform's diagnostics screen." };
        var fromNotification = new Option<string>("--from-notification") { Description = "Start as if opened from a notification carrying DATA.", HelpName = "DATA" };
        var deliverReminders = new Option<bool>("--deliver-reminders") { Description = "Show the reminders that are due through the desktop's notification service, then wait for a click on one (no game window)." };
        var windowSize = new Option<string>("--window-size") { Description = "Window size in screen units, for example 720x960.", HelpName = "WxH" };
        windowSize.Validators.Add(result =>
        {
            var text = result.GetValueOrDefault<string>();
            // An absent option has no text and passes. Text that ParseSize cannot accept becomes a
            // parse error here, which is what lets the action below treat a null size as simply
            // not given.
            if (text != null && ParseSize(text) == null) result.AddError($"--window-size wants WIDTHxHEIGHT (at least 90x160), not '{text}'.");
        });

        var battle = new Option<bool>("--battle") { Description = "After start-up, start a battle from Home; the run ends on the battle result, or on Home when the fee is not affordable." };
        // Nullable so that 0 stays usable as a seed, distinct from no seed at all.
        var seed = new Option<int?>("--seed") { Description = "Seed the game's random draws (songs, bots, lanes), so a run repeats.", HelpName = "N" };
        var script = new Option<string>("--script")
        {
            Description = "Replay the input script in FILE (one command a line: wait, waitfor, tap, down, move, up, drag, wheel, click, key, keydown, keyup, type, shot, dump), then print the result.",
            HelpName = "FILE",
        };

        // An option is recognised only if it is listed here. Adding one takes three steps: declare
        // it above, list it here and copy its value into LaunchOptions below.
        var root = new RootCommand("Keyfall: tap the tiles to the music.")
        {
            dataDir, song, start, autoplay, headless, frames, screenshot, diagnostics, fromNotification, windowSize, battle, seed, deliverReminders, script,
        };
        // Runs after a parse without errors, and the integer that `run` returns becomes the
        // command's result. Options that were not given arrive as null, or as false for the
        // switches.
        root.SetAction(parsed => run(new LaunchOptions
        {
            DataDir = parsed.GetValue(dataDir),
            Song = parsed.GetValue(song),
            Start = parsed.GetValue(start),
            Autoplay = parsed.GetValue(autoplay),
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Screenshot = parsed.GetValue(screenshot),
            Diagnostics = parsed.GetValue(diagnostics),
            FromNotification = parsed.GetValue(fromNotification),
            DeliverReminders = parsed.GetValue(deliverReminders),
            WindowSize = parsed.GetValue(windowSize) is { } size ? ParseSize(size) : null,
            Battle = parsed.GetValue(battle),
            Seed = parsed.GetValue(seed),
            Script = parsed.GetValue(script),
        }));
        return root;
    }

    /// <summary>
    /// Returns null for anything but two whole numbers in range, and does not throw on malformed
    /// text.
    /// </summary>
    private static (int width, int height)? ParseSize(string text)
    {
        // Either case of the separator works, so `720X960` equals `720x960`. Exactly two parts are
        // required: `720` and `720x960x2` both give null.
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        // NumberStyles.None admits digits alone, so signs, spaces and thousands separators fail,
        // as in `+720x960` or `720 x 960`. A number too large for an int fails as well instead of
        // wrapping round.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        // Bounds are inclusive, width 90 to 16384 and height 160 to 16384. The minimums differ by
        // side: `90x160` passes, but `160x90` is refused because its height is under 160.
        return w >= 90 && h >= 160 && w <= 16384 && h <= 16384 ? (w, h) : null;
    }
}
