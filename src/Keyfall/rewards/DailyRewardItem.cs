using System.Globalization;
using Keyfall.Platform.Localization;
using Keyfall.UI;

namespace Keyfall.Rewards;

/// <summary>One day of the reward series: claimed, today's or still to come, labelled "Day N" in the player's language.</summary>
public sealed class DailyRewardItem : Component
{
    public GameObject bgClaimed = null!;
    public GameObject bgToday = null!;
    public GameObject bgFuture = null!;
    public TextPlus txtDay = null!;

    /// <summary>The string-table entry of the word for day.</summary>
    public string stringDay = "day";

    /// <summary>The 0-based day this item stands for.</summary>
    public int dayValue;

    private Action<Locale>? onLocaleChanged;

    protected override void OnEnable()
    {
        onLocaleChanged ??= _ => UpdateDayString(Localization.Get(stringDay));
        Localization.localizationSettings.SelectedLocaleChanged += onLocaleChanged;
    }

    protected override void Start() => UpdateDayString(Localization.Get(stringDay));

    protected override void OnDisable() => Localization.localizationSettings.SelectedLocaleChanged -= onLocaleChanged;

    public void UpdateDayString(string day)
        => txtDay.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", day, dayValue + 1);

    /// <summary><paramref name="day"/> is the number of series rewards taken so far.</summary>
    public void SetState(int day)
    {
        bgFuture.SetActive(day < dayValue);
        bgToday.SetActive(day == dayValue);
        bgClaimed.SetActive(day > dayValue);
    }
}
