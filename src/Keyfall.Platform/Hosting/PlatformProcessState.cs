using Keyfall.Platform.Localization;
using Keyfall.Platform.Randomness;

namespace Keyfall.Platform.Hosting;

/// <summary>
/// The platform's process-wide state, put back in one place before each test or benchmark (the game's own reset
/// calls this first). What each runtime holds (its stores, tweens, colliders, scenes) needs no reset: a new
/// host starts fresh.
/// </summary>
public static class PlatformProcessState
{
    /// <summary>No runtime current, fresh process stores, the default string package and an unseeded shared generator.</summary>
    public static void ResetForTests()
    {
        // The last test's runtime would otherwise take this test's set-up until its own host is made.
        GameRuntime.ForgetCurrent();
        // Used where no runtime exists, and copied by each new runtime: a stale store would leak into the next host.
        PlatformStores.ResetProcessForTests();
        // One package per process, made over the resource root of whoever asked first.
        LocalizationSettings.Reset();
        SharedRandom.Reset();
        // Left alone: Log's file and listeners (each test removes its own), the network scan cache (a fact about
        // the machine), the drawing creation counter (it only orders).
    }
}
