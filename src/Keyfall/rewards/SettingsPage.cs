/*
 * Creates three stacked layers of equal size and fills a SettingController with references to the
 * widgets it will drive. Build lays out the main page from top to bottom with a running y, using
 * Profile, Switch, Entry and LinkButton for the pieces, then has BuildLanguagePage and
 * BuildControlsPage fill the other two layers. The controller is created first, because the
 * buttons bind to its methods, and attached last, when its fields are set. Values shown before it
 * writes to them are only placeholders.
 */
using Keyfall.UI;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Rewards;

/// <summary>
/// Builds the settings page into the home screen's place for it: the main page (profile, battle record, switches,
/// language and controls entries, links, version), the language page and the desktop controls page, each a layer
/// of the same size. Every layout value is here; rectangles are y-down canvas points from the place's corner.
/// </summary>
public static partial class SettingsPage
{
    /// <summary>
    /// Margin, RowWidth and Margin again add up to 1080, the width the place is expected to have;
    /// the sub-pages use the same constants.
    /// </summary>
    private const float Margin = 40f;
    private const float RowWidth = 1000f;
    private const float RowHeight = 110f;
    /// <summary>
    /// With RowHeight this gives a step of 122 from one row to the next. Groups are set apart by
    /// three gaps, a step of 146.
    /// </summary>
    private const float RowGap = 12f;
    private const float CaptionSize = 44f;
    private const float SmallSize = 34f;
    private const float TitleBarHeight = 130f;

    /// <summary>
    /// White at 18 of 255, about 7 percent opaque, so rows appear as a light tint over whatever
    /// lies behind them.
    /// </summary>
    private static readonly Color RowColor = Color.FromBytes(255, 255, 255, 18);

    /// <summary>
    /// Fills <paramref name="place"/> (1080 points wide, at least 1530 tall) and returns its controller; the main
    /// page's back button calls <paramref name="onClose"/>.
    /// </summary>
    public static SettingController Build(GameObject place, Action onClose)
    {
        // Read once and copied to the three layers, so the place must have its final size before
        // Build is called; the layers do not follow a later resize.
        var size = RectTransform.Of(place).sizeDelta;
        var controller = new SettingController();
        controller.settingLayout = Page("settingLayout", place, size, shown: true);
        controller.languageLayout = Page("languageLayout", place, size, shown: false);
        controller.controlsLayout = Page("controlsLayout", place, size, shown: false);

        var main = controller.settingLayout.gameObject;
        TitleBar(main, "btnSettingsBack", "settings_title", onClose);
        Profile(main, controller, TitleBarHeight);
        // The profile card covers 130–370, so the switches begin at 400 after a gap of 30 and
        // follow at 522, 644 and 766. Each later call advances y inside its own argument, so
        // reordering or removing a row moves the ones after it.
        var y = TitleBarHeight + 270f;
        (controller.tgBGMusic, controller.ivBGMusic, controller.tvBGMusicOn, controller.tvBGMusicOff) = Switch(main, "tgBGMusic", "settings_music", y);
        (controller.tgGameSound, controller.ivGameSound, controller.tvGameSoundOn, controller.tvGameSoundOff) = Switch(main, "tgGameSound", "settings_sound", y += RowHeight + RowGap);
        (controller.tgHaptic, controller.ivHaptic, controller.tvHapticOn, controller.tvHapticOff) = Switch(main, "tgHaptic", "settings_haptics", y += RowHeight + RowGap);
        (controller.tgEffect, controller.ivEffect, controller.tvEffectOn, controller.tvEffectOff) = Switch(main, "tgEffect", "settings_effects", y += RowHeight + RowGap);

        // From the last switch at 766 this gives 912 for the language row; the controls row
        // follows at 1034 and the links at 1180.
        y += RowHeight + (RowGap * 3);
        // Entry returns the row's value text, empty for now, which is kept so the controller can
        // write to it.
        controller.tvLanguage = Entry(main, "btnLanguage", "settings_language", y, controller.ShowLanguageSetting);
        Entry(main, "btnControls", "settings_controls", y += RowHeight + RowGap, () => controller.ShowControlsSetting());

        y += RowHeight + (RowGap * 3);
        // Two columns with one gap between them: each is 494 wide, the right one starts at 546 and
        // ends at 1040, level with the full-width rows.
        const float half = (RowWidth - RowGap) / 2;
        LinkButton(main, "btnRateUs", "settings_rate_us", new RectF(Margin, y, half, RowHeight), controller.OnRateUsClicked);
        UnavailableWithout(LinkButton(main, "btnLikePage", "settings_like_page", new RectF(Margin + half + RowGap, y, half, RowHeight), controller.OnLikeFanpageClicked), Constant.Url.FANPAGE);
        y += RowHeight + RowGap;
        // Tests the same address as the like-page button, so the two become unavailable together.
        UnavailableWithout(LinkButton(main, "btnFeedback", "settings_feedback", new RectF(Margin, y, half, RowHeight), controller.OnFeedBackClicked), Constant.Url.FANPAGE);
        UnavailableWithout(LinkButton(main, "btnSuggestSong", "settings_suggest_song", new RectF(Margin + half + RowGap, y, half, RowHeight), controller.OnSuggestSongsClicked), Constant.Url.SUGGEST);

        // Without an arrow the value text moves into the arrow's place. The row starts at 1448,
        // three gaps below the second row of links; y is not advanced, as nothing follows.
        controller.tvVersion = Entry(main, "btnAbout", "settings_about", y + RowHeight + (RowGap * 3), controller.OnAboutClicked, arrow: false);
        // Replaces the accent colour that Entry gives its values, so the version reads as plain
        // information.
        controller.tvVersion.color = Soft;

        BuildLanguagePage(controller.languageLayout.gameObject, controller);
        controller.controlsController = BuildControlsPage(controller.controlsLayout.gameObject, controller);
        return place.AddComponent(controller);
    }

    /// <summary>
    /// A hidden layer stays active and is only made transparent. It must also stop blocking
    /// raycasts, because the layers overlap exactly and an invisible one on top would swallow the
    /// main page's taps. Code that switches pages has to change both values together.
    /// </summary>
    private static CanvasGroup Page(string name, GameObject place, System.Numerics.Vector2 size, bool shown)
    {
        var page = Node(name, place, new RectF(0, 0, size.X, size.Y));
        return page.AddComponent(new CanvasGroup { alpha = shown ? 1f : 0f, blocksRaycasts = shown });
    }

    /// <summary>The avatar (tap to choose another), the nickname field and the battle record.</summary>
    private static void Profile(GameObject page, SettingController controller, float y)
    {
        var card = EdgedPanel("Profile", page, new RectF(Margin, y, RowWidth, 240), Panel, Accent, "Edge");
        var avatar = Box("ivAvatar", card.gameObject, new RectF(30, 38, 180, 180), Color.white);
        avatar.preserveAspect = true;
        Clickable(avatar, () => controller.OpenAvatarDialog());
        controller.ivAvatar = avatar;

        Small(card.gameObject, "NicknameCaption", new RectF(240, 30, 480, 50), "settings_nickname", TextAnchor.MiddleLeft);
        var field = Box("inputName", card.gameObject, new RectF(240, 90, 480, 100), Quiet);
        // The background has to receive taps, since it is the area that puts the input field into
        // editing.
        field.raycastTarget = true;
        // Clips the nickname to the field, so a long one does not run into the battle record on
        // its right.
        field.gameObject.AddComponent<RectMask2D>();
        // The field's 480 points less 24 of padding on each side leave 432 for the text.
        var name = Label("Text", field.gameObject, new RectF(24, 0, 432, 100), "", CaptionSize, FontFace.Bold, Color.white, TextAnchor.MiddleLeft);
        controller.inputName = field.gameObject.AddComponent(new InputField { targetGraphic = field, textComponent = name });

        Small(card.gameObject, "WinsCaption", new RectF(750, 24, 220, 50), "battle_wins", TextAnchor.MiddleCenter);
        controller.tvWin = Label("tvWin", card.gameObject, new RectF(750, 70, 220, 60), "0", 52, FontFace.Bold, Gold);
        Small(card.gameObject, "WinRateCaption", new RectF(750, 130, 220, 50), "battle_win_rate", TextAnchor.MiddleCenter);
        controller.tvWinRate = Label("tvWinRate", card.gameObject, new RectF(750, 176, 220, 56), "0%", 48, FontFace.Bold, Accent);
    }

    /// <summary>A switch row: icon, caption, and the on or off caption in a pill; the whole row takes the tap.</summary>
    private static (Toggle toggle, Image icon, GameObject on, GameObject off) Switch(GameObject page, string name, string key, float y)
    {
        // The row itself is the toggle's graphic and tap target, so a tap anywhere on it counts,
        // not just on the pill.
        var row = Box(name, page, new RectF(Margin, y, RowWidth, RowHeight), RowColor);
        row.raycastTarget = true;
        var icon = Box("Icon", row.gameObject, new RectF(24, 15, 80, 80), Color.white);
        icon.preserveAspect = true;
        LocalizedLabel("Caption", row.gameObject, new RectF(130, 0, 560, RowHeight), key, CaptionSize, FontFace.Regular, Color.white, TextAnchor.MiddleLeft);
        var onPill = Box("On", row.gameObject, new RectF(RowWidth - 214, 20, 190, 70), Accent);
        LocalizedLabel("Text", onPill.gameObject, new RectF(0, 0, 190, 70), "settings_on", 38, FontFace.Bold, Night);
        // Occupies the same rectangle as the On pill, 786–976 within the row. Both are created
        // active, so the controller has to show one and hide the other to match the setting.
        var offPill = Box("Off", row.gameObject, new RectF(RowWidth - 214, 20, 190, 70), Quiet);
        LocalizedLabel("Text", offPill.gameObject, new RectF(0, 0, 190, 70), "settings_off", 38, FontFace.Bold, Soft);
        var toggle = row.gameObject.AddComponent(new Toggle { targetGraphic = row });
        // No handler or starting value is set here; the caller stores the four parts on the
        // controller, which needs them to reflect the setting.
        return (toggle, icon, onPill.gameObject, offPill.gameObject);
    }

    /// <summary>A row that opens something: caption on the left, its value (returned) and an arrow on the right.</summary>
    private static Text Entry(GameObject page, string name, string key, float y, Action onClick, bool arrow = true)
    {
        var row = Box(name, page, new RectF(Margin, y, RowWidth, RowHeight), RowColor);
        LocalizedLabel("Caption", row.gameObject, new RectF(40, 0, 520, RowHeight), key, CaptionSize, FontFace.Regular, Color.white, TextAnchor.MiddleLeft);
        // The value box starts at 480 while the caption box runs to 560. They share those 80
        // points and stay apart only because the texts align to opposite sides, so a long caption
        // with a long value can collide.
        var value = Label("Value", row.gameObject, new RectF(480, 0, 440, RowHeight), "", CaptionSize, FontFace.Bold, Accent, TextAnchor.MiddleRight);
        // The value ends at 920 to leave 930–980 for the arrow. Without one it shifts 60 to the
        // right and ends at 980, so both kinds of row finish at the same edge.
        if (arrow) Label("Arrow", row.gameObject, new RectF(930, 0, 50, RowHeight), ">", CaptionSize, FontFace.Bold, Soft);
        else value.rectTransform.anchoredPosition += new System.Numerics.Vector2(60, 0);
        Clickable(row, onClick);
        return value;
    }

    private static ButtonPlus LinkButton(GameObject page, string name, string key, RectF rect, Action onClick)
        => LocalizedButton(name, page, rect, key, Quiet, Color.white, onClick, 40);

    /// <summary>A link this build has no address for shows as unavailable (it would open nothing).</summary>
    private static void UnavailableWithout(ButtonPlus button, string url)
    {
        // Only the length is checked, so any text at all counts as an address; the caller must
        // pass a non-null string.
        if (url.Length > 0) return;
        button.interactable = false;
        // The label was given a fixed white when it was built, so it is recoloured here to look
        // locked as well.
        button.gameObject.GetComponentInChildren<Text>()!.color = Locked;
    }

    private static void Small(GameObject parent, string name, RectF rect, string key, TextAnchor alignment)
        => LocalizedLabel(name, parent, rect, key, SmallSize, FontFace.Regular, Soft, alignment);
}
