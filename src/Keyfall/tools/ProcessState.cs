using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Home;
using Keyfall.Platform.Hosting;
using Keyfall.Rewards;
using Keyfall.Services;
using Keyfall.UI;

namespace Keyfall.Tools;

/// <summary>
/// Every piece of process-wide state the game and the platform hold, put back as a fresh process has it, in this
/// one list. Every test fixture and benchmark calls it before it makes its host. The platform's stores belong to
/// each runtime, so a new host already has its own; what is listed here is truly shared by the whole process.
/// </summary>
internal static class ProcessState
{
    /// <summary>Back to a fresh process's state.</summary>
    /// <param name="clock">The clock of the services that read the date (analytics, reminders, notifications, daily reward); the system's when null.</param>
    /// <param name="analyticsRandom">The analytics' generator of ids and sampling; a fresh one when null.</param>
    public static void ResetForTests(TimeProvider? clock = null, Random? analyticsRandom = null)
    {
        PlatformProcessState.ResetForTests();

        // Services: each keeps its SDK, callbacks and clock in statics, like the mobile facilities it stands for.
        AdMob.Reset();
        FirebaseService.Reset(clock, analyticsRandom);
        LocalNotifications.Reset(clock);
        NotificationCenter.Reset(clock);
        Keyfall.Services.Application.Reset();
        Screen.Reset();
        Haptics.Reset();
        Permission.Reset();
        SystemInfo.UseMemorySize(null);
        SoundManager.INSTANCE = null;
        AudioBackgroundManager.Instance = null;

        // Data: the catalogue, the player's totals and lists, settings read at start-up.
        BuildSettings.Reset();
        AppSettings.Reset();
        AppDataPresenter.Reset();
        CachingResources.Reset();
        SharedDataRuntime.Reset();
        // The screens' singletons clear themselves on destruction, and a test's screen is never destroyed.
        DownloadManager.INSTANCE = null;
        NotePool.INSTANCE = null;

        // Screens: what the home screen remembers between visits, the play screen's shared status, the lane keys.
        HomeUItState.Reset();
        HomeController.shouldSendEvent = true;
        HomeSongListController.currentKeyword = "";
        GamePlayManager.ResetStatics();
        LaneKeys.keyMap = LaneKeys.DefaultKeys();
        UIOrthoCamera.Reset();
        CheatManager.Reset();

        // Rewards: the string tables read once, the daily coin and the ad charges.
        Localization.Reset();
        DailyRewardCenter.Reset(clock);
        AdInfo.Reset();
        DialogManager.Instance = null;

        // Left alone: the search index and the catalogue column maps rebuild themselves from the next catalogue.
    }
}
