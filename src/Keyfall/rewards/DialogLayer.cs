using Keyfall.UI;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Rewards;

/// <summary>
/// Builds the shared dialogs onto a screen: one call from each screen builder, <see cref="Build"/>, adds them over
/// everything else on the screen and publishes their manager as <see cref="DialogManager.Instance"/>. Every layout
/// value of the dialogs is here. Rectangles are y-down canvas points from the top-left corner.
/// </summary>
public static partial class DialogLayer
{
    /// <summary>Over every canvas of a screen, under the full-screen ads.</summary>
    public const int SortingOrder = 1000;

    public const float FadeTimeMs = 300f;
    public const float AddedPopupFadeDelaySecond = 1.2f;

    private const float CardX = 90f;
    private const float CardWidth = 900f;
    private const float TitleSize = 64f;
    private const float MessageSize = 44f;
    private const float ButtonHeight = 120f;

    private static readonly Color Dim = new(0f, 0f, 0.04f, 0.7f);

    /// <summary>Adds the dialogs to the screen whose canvas (or any object on it) is <paramref name="parent"/>.</summary>
    public static DialogManager Build(GameObject parent)
    {
        var root = Node("Dialogs", parent, FullScreen);
        root.AddComponent(new Canvas { overrideSorting = true, sortingOrder = SortingOrder });
        var manager = new DialogManager { fadeTimeMs = FadeTimeMs, addedPopupFadeDelaySecond = AddedPopupFadeDelaySecond };

        // Drawn bottom to top: the back key closes them top-most first.
        manager.dailyRewardLayout = BuildDailyReward(root, manager);
        manager.rateUsLayout = BuildRateUs(root, manager);
        manager.exitLayout = BuildExit(root, manager);
        manager.avatarLayout = BuildAvatar(root, manager);
        manager.whoopsLayout = BuildWhoops(root, manager);
        manager.errorLayout = BuildError(root, manager);
        BuildAddedCoins(root, manager);
        return root.AddComponent(manager);
    }

    private static CanvasGroup BuildError(GameObject root, DialogManager manager)
    {
        var (layer, card) = Layer("errorLayout", root, 700, 520, Danger);
        Title("Title", card, "error_title");
        manager.errorMsg = Message("errorMsg", card, 150, 200);
        manager.defaultButtons[layer] = LocalizedButton("btnOk", card, new RectF(250, 370, 400, ButtonHeight), "btn_ok", Accent, Night, manager.HideError);
        return layer;
    }

    private static CanvasGroup BuildWhoops(GameObject root, DialogManager manager)
    {
        var (layer, card) = Layer("whoopsLayout", root, 700, 520, Gold);
        Title("Title", card, "whoops_title");
        Message("Message", card, 150, 200).gameObject.AddComponent(new LocalizedText { key = "whoops_not_enough_diamonds" });
        WatchForDiamonds(card, new RectF(50, 370, 380, ButtonHeight));
        manager.defaultButtons[layer] = LocalizedButton("btnOk", card, new RectF(470, 370, 380, ButtonHeight), "btn_ok", Quiet, Color.white, manager.HideWhoops);
        return layer;
    }

    /// <summary>Diamonds for a rewarded ad, right where the player found they had too few.</summary>
    private static void WatchForDiamonds(GameObject card, RectF rect)
    {
        var image = Box("btnAdReward", card, rect, Accent);
        var ring = ProgressRing("circleWhite", image.gameObject, new RectF(24, (rect.height - 84) / 2, 84, 84), Color.white, 0.84f);
        var video = Box("Video", image.gameObject, new RectF(44, (rect.height - 44) / 2, 44, 44), Night);
        video.sprite = Picture("Images/UI/Video");
        video.preserveAspect = true;
        var available = Label("availableText", image.gameObject, new RectF(86, 78, 36, 36), "1", 26, FontFace.Bold, Night);
        Sprited("Diamond", image.gameObject, new RectF(140, (rect.height - 64) / 2, 64, 64), "Images/UI/Diamond");
        var amount = Label("textAmount", image.gameObject, new RectF(210, 0, rect.width - 220, rect.height), "", 52, FontFace.Bold, Night, TextAnchor.MiddleLeft);
        var adButton = image.gameObject.AddComponent(new AdButton { circleWhite = ring, availableText = available, textAmount = amount });
        Clickable(image, adButton.OnClick);
    }

    private static CanvasGroup BuildExit(GameObject root, DialogManager manager)
    {
        var (layer, card) = Layer("exitLayout", root, 700, 520, Accent);
        Title("Title", card, "exit_title");
        Message("Message", card, 150, 180).gameObject.AddComponent(new LocalizedText { key = "exit_message" });
        LocalizedButton("btnKeepPlaying", card, new RectF(50, 370, 380, ButtonHeight), "btn_keep_playing", Quiet, Color.white, manager.HideExit);
        manager.defaultButtons[layer] = LocalizedButton("btnExit", card, new RectF(470, 370, 380, ButtonHeight), "btn_quit", Danger, Color.white, manager.OnExitClick);
        return layer;
    }

    /// <summary>The toast: a small pill under the top bar that never takes a touch.</summary>
    private static void BuildAddedCoins(GameObject root, DialogManager manager)
    {
        var toast = Node("addedCoinsLayout", root, new RectF(340, 300, 400, 130));
        manager.addedCoinsLayout = toast.AddComponent(new CanvasGroup { alpha = 0f, blocksRaycasts = false, interactable = false });
        Box("Back", toast, new RectF(0, 0, 400, 130), Panel);
        Box("Edge", toast, new RectF(0, 122, 400, 8), Gold);
        Sprited("Diamond", toast, new RectF(40, 25, 80, 80), "Images/UI/Diamond");
        manager.textAddedCoins = Label("textAddedCoins", toast, new RectF(130, 0, 240, 130), "", 76, FontFace.Bold, Gold, TextAnchor.MiddleLeft);
        toast.SetActive(false);
    }

    /// <summary>A closed layer: a dim over the whole screen that takes every touch, and a card with a coloured top edge.</summary>
    private static (CanvasGroup layer, GameObject card) Layer(string name, GameObject root, float cardY, float cardHeight, Color edge)
    {
        var layer = Node(name, root, FullScreen);
        var group = layer.AddComponent(new CanvasGroup { alpha = 0f });
        Box("Dim", layer, FullScreen, Dim).raycastTarget = true;
        var card = EdgedPanel("Card", layer, new RectF(CardX, cardY, CardWidth, cardHeight), Card, edge);
        card.raycastTarget = true;
        layer.SetActive(false);
        return (group, card.gameObject);
    }

    // Clear of the close button in the card's corner, on both sides so the title stays centred.
    private static Text Title(string name, GameObject card, string key)
        => LocalizedLabel(name, card, new RectF(120, 40, CardWidth - 240, 100), key, TitleSize, FontFace.Bold, Color.white);

    private static Text Message(string name, GameObject card, float y, float height)
    {
        var message = Label(name, card, new RectF(60, y, CardWidth - 120, height), "", MessageSize, FontFace.Regular, Soft);
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        return message;
    }

    /// <summary>The round close button in a card's top-right corner.</summary>
    private static ButtonPlus CloseButton(GameObject card, Action onClick)
    {
        var button = TextButton("btnClose", card, new RectF(CardWidth - 110, 24, 86, 86), "X", Quiet, Color.white, onClick, 48);
        return button;
    }
}
