namespace Keyfall.Services;

/// <summary>Reports the start of the game to the game platform vendor's analytics service.</summary>
public static class ServicesBootstrap
{
    /// <summary>Sends the one start-up event from a worker thread; touches no other state.</summary>
    public static Task Init()
    {
        var log = FirebaseService.sdk.EventLog;
        return Task.Run(() => log.CustomEvent("StartedGame", "value", 1, ""));
    }
}
