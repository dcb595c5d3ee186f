/*
 * Stacks two offers of the same size in one place and wires each to its reward component. Build
 * creates ShopAdReward and DailyFreeReward before the buttons whose taps call them, then hands
 * each component the amount label its button made. The ad offer ends up inactive; the curve
 * registered under DailyFreeReward.SWITCH_TO_AD_REWARD only drives its fade and slide. The caller
 * gets the DailyFreeReward, which holds both offers and the animator.
 */
using System.Numerics;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Rewards;

/// <summary>
/// Builds what the free-coin row of the vocal list shows: the daily free diamonds and, in the same place, the
/// diamonds-for-an-ad offer, with the daily rewards' calendar button on both. Every layout value is here.
/// </summary>
public static class FreeCoinRow
{
    public const float SwitchSeconds = 0.35f;
    public const float SwitchSlide = 80f;

    private const float ButtonX = 790f;
    private const float ButtonWidth = 220f;
    /// <summary>
    /// Captions start at 180 and are CalendarX - 200 = 470 wide, so they end at 650, 20 short of
    /// this button. The button is 100 wide and ends at 770, 20 short of ButtonX, so moving it also
    /// resizes the captions.
    /// </summary>
    private const float CalendarX = 670f;

    /// <summary>Fills <paramref name="place"/> (the row's free-coin object, its card's size) with the two offers.</summary>
    public static DailyFreeReward Build(GameObject place)
    {
        var size = RectTransform.Of(place).sizeDelta;
        var daily = Node("freeRewardDaily", place, new RectF(0, 0, size.X, size.Y));
        var ad = Node("freeRewardAd", place, new RectF(0, 0, size.X, size.Y));
        var adGroup = ad.AddComponent<CanvasGroup>();

        Card(daily, size, Gold);
        Sprited("Icon", daily, new RectF(30, (size.Y - 120) / 2, 120, 120), "Images/UI/Diamond");
        Caption(daily, "Title", new RectF(180, 30, CalendarX - 200, 70), "daily_free_diamonds", 46, FontFace.Bold, Color.white);
        Caption(daily, "Hint", new RectF(180, 100, CalendarX - 200, 70), "daily_free_diamonds_hint", 32, FontFace.Regular, Soft);
        CalendarButton(daily, size);

        Card(ad, size, Accent);
        var ring = ProgressRing("chargeProgress", ad, new RectF(30, (size.Y - 120) / 2, 120, 120), Accent, 0.86f);
        // Centred in the ring: the ring spans 30 to 150, and a 70-wide icon at 55 leaves 25 on
        // either side.
        Sprited("Icon", ad, new RectF(55, (size.Y - 70) / 2, 70, 70), "Images/UI/Video");
        var charge = Label("textCharge", ad, new RectF(110, 120, 50, 50), "1", 32, FontFace.Bold, Accent);
        Caption(ad, "Title", new RectF(180, 30, CalendarX - 200, 70), "ad_reward_title", 40, FontFace.Bold, Color.white).horizontalOverflow = HorizontalWrapMode.Wrap;
        Caption(ad, "Hint", new RectF(180, 110, CalendarX - 200, 60), "ad_reward_available", 32, FontFace.Regular, Soft);
        CalendarButton(ad, size);

        var shop = new ShopAdReward { chargeProgress = ring, textCharge = charge };
        var adButton = TextButton("btnAdReward", ad, new RectF(ButtonX, (size.Y - 110) / 2, ButtonWidth, 110), "", Accent, Night, shop.Claim, 50);
        // The label is found by the button's name plus "Text", so renaming the button means
        // changing this lookup too.
        shop.textAmount = adButton.gameObject.FindChild("btnAdRewardText")!.GetComponent<Text>()!;
        ad.AddComponent(shop);

        var freeReward = new DailyFreeReward { freeRewardAd = ad, freeRewardDaily = daily };
        var freeButton = TextButton("btnFreeCoin", daily, new RectF(ButtonX, (size.Y - 110) / 2, ButtonWidth, 110), "", Gold, Night, () => freeReward.ClaimDaily(), 50);
        freeReward.textDailyAmount = freeButton.gameObject.FindChild("btnFreeCoinText")!.GetComponent<Text>()!;

        // The ad offer slides in from the right as it fades in where the free diamonds were.
        var animator = place.AddComponent<AnimationPlayer>();
        // Taken once, so each step offsets from the same resting place and the slide does not add
        // up.
        var rest = ad.transform.localPosition;
        animator.AddCurve(DailyFreeReward.SWITCH_TO_AD_REWARD, SwitchSeconds, p =>
        {
            adGroup.alpha = p;
            // With SwitchSlide 80 the offer is 80 to the right at p = 0, 40 at p = 0.5 and in
            // place at p = 1.
            ad.transform.localPosition = rest + new Vector3(SwitchSlide * (1f - p), 0f, 0f);
        });
        freeReward.animator = animator;
        // Hidden only after the wiring, leaving the daily offer as the one first shown.
        ad.SetActive(false);
        return place.AddComponent(freeReward);
    }

    private static void Card(GameObject offer, Vector2 size, Color stripe)
    {
        Box("Card", offer, new RectF(0, 0, size.X, size.Y), Panel).raycastTarget = true;
        Box("Stripe", offer, new RectF(0, 0, 10, size.Y), stripe);
    }

    private static Text Caption(GameObject offer, string name, RectF rect, string key, float size, FontFace face, Color color)
        => LocalizedLabel(name, offer, rect, key, size, face, color, TextAnchor.MiddleLeft);

    /// <summary>The star button that opens the four-day series.</summary>
    private static void CalendarButton(GameObject offer, Vector2 size)
    {
        var image = Box("btnDailyReward", offer, new RectF(CalendarX, (size.Y - 100) / 2, 100, 100), Quiet);
        Sprited("Star", image.gameObject, new RectF(14, 14, 72, 72), "Images/UI/Star-Active");
        // The manager is looked up at each tap, not when the row is built; without one the tap
        // does nothing.
        Clickable(image, () => DialogManager.Instance?.OpenDailyReward());
    }
}
