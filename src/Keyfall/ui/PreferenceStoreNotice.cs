using System.Globalization;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;
using Keyfall.Rewards;

namespace Keyfall.UI;

/// <summary>
/// A banner at the top of every screen while the preference store keeps its values in memory only (a read-only
/// or full disk, a locked or misplaced file): the player keeps playing and knows that progress is not saved.
/// Lives for the whole process, so a fault met on any screen shows from then on.
/// </summary>
public sealed class PreferenceStoreNotice : Component
{
    /// <summary>Over the screens and their dialogs, under the full-screen advertisements.</summary>
    public const int SortingOrder = 2000;

    public GameObject? banner;
    public Text? textNotice;

    private PreferenceStoreFault? shown;

    protected override void Update()
    {
        var fault = (PlayerPrefs.HasStore ? PlayerPrefs.Store as IPreferenceStoreHealth : null)?.Fault;
        if (ReferenceEquals(fault, shown)) return;
        if (fault == null)
        {
            shown = null;
            banner?.SetActive(false);
            return;
        }
        // The strings come with the start-up sequence; until they are there the banner waits.
        if (NoticeText(fault.Kind) is not { } text) return;
        shown = fault;
        if (textNotice != null) textNotice.text = text;
        banner?.SetActive(true);
    }

    /// <summary>The notice in the player's language, or null while the strings are not loaded.</summary>
    internal static string? NoticeText(PreferenceStoreFaultKind kind)
    {
        try
        {
            var notice = Localization.Get("prefs_not_saved");
            var reason = Localization.Get(ReasonKey(kind));
            if (string.IsNullOrEmpty(notice) || notice == "prefs_not_saved" || !notice.Contains("{0}", StringComparison.Ordinal)) return null;
            return string.Format(CultureInfo.InvariantCulture, notice, reason);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or IOException)
        {
            Log.Warn($"The not-saved notice cannot be shown yet: {ex.Message}");
            return null;
        }
    }

    internal static string ReasonKey(PreferenceStoreFaultKind kind) => kind switch
    {
        PreferenceStoreFaultKind.ReadOnly => "prefs_reason_read_only",
        PreferenceStoreFaultKind.NoSpace => "prefs_reason_no_space",
        PreferenceStoreFaultKind.NotAFile => "prefs_reason_not_a_file",
        PreferenceStoreFaultKind.Locked => "prefs_reason_locked",
        PreferenceStoreFaultKind.FolderNotWritable => "prefs_reason_folder",
        _ => "prefs_reason_other",
    };
}
