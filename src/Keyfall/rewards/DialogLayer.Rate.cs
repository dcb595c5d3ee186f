/*
 * Builds the closed rating layer and hands its controls to a RateDialog, which DialogManager keeps
 * for resetting. Stars, reasons form and thank-you text share one card and overlap, each under its
 * own CanvasGroup so that it can be shown or faded apart from the others. The dialog object is
 * created first, filled while the nodes are built, then attached and reset once complete. Reason
 * and ReasonField build the form's rows and its text box.
 */
using Keyfall.UI;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Rewards;

/// <summary>The rating prompt: the stars, the reasons form with its submit button, and the thank-you text.</summary>
public static partial class DialogLayer
{
    /// <summary>
    /// Passed to RateDialog for its own fades; the layer as a whole fades with the manager's
    /// fadeTimeMs.
    /// </summary>
    public const float RateFadeTimeMs = 500f;
    public const float WaitTimeAfterRate = 2f;
    public const int ReasonCharacterLimit = 200;

    private const float StarSize = 140f;
    private const float StarGap = 24f;
    /// <summary>
    /// The step between rows, including the 10 points left free under each one.
    /// </summary>
    private const float ReasonRowHeight = 96f;

    private static CanvasGroup BuildRateUs(GameObject root, DialogManager manager)
    {
        var (layer, card) = Layer("rateUsLayout", root, 520, 880, Gold);
        var dialog = new RateDialog
        {
            fadeTimeMs = RateFadeTimeMs,
            waitTimeAfterRate = WaitTimeAfterRate,
            starActive = Picture("Images/UI/Star-Active"),
            starDisable = Picture("Images/UI/Star-White"),
            dialogManager = manager,
        };

        // The stars sit in the middle of the card the reasons form fills later.
        var rating = Node("ratingGroup", card, new RectF(0, 160, CardWidth, 560));
        // Spans 160 to 720 of the card, under the reasons group, which covers all 880, so the two
        // cannot be in view together without overlapping.
        dialog.ratingGroup = rating.AddComponent<CanvasGroup>();
        Title("Title", rating, "rate_title");
        LocalizedLabel("Message", rating, new RectF(60, 150, CardWidth - 120, 80), "rate_message", MessageSize, FontFace.Regular, Soft);
        // Five stars and the four gaps between them take 796 points, so the row starts at 52 and
        // ends at 848, leaving equal margins.
        var rowStart = (CardWidth - ((5 * StarSize) + (4 * StarGap))) / 2;
        dialog.buttons = new ButtonPlus[5];
        for (var i = 0; i < 5; i++)
        {
            var star = Box("Star-" + (i + 1), rating, new RectF(rowStart + (i * (StarSize + StarGap)), 280, StarSize, StarSize), Color.white);
            // Stars start with the inactive picture; the dialog holds both sprites.
            star.sprite = dialog.starDisable;
            star.preserveAspect = true;
            star.raycastTarget = true;
            // Order matters: index 0 is the leftmost star, named Star-1. No click handler is
            // attached here.
            dialog.buttons[i] = star.gameObject.AddComponent(new ButtonPlus { targetGraphic = star });
        }

        var reasons = Node("reasonGroup", card, new RectF(0, 0, CardWidth, 880));
        dialog.reasonGroup = reasons.AddComponent<CanvasGroup>();
        Title("Title", reasons, "rate_reason_title");
        dialog.toggleReasonAd = Reason("toggleReasonAd", reasons, 0, "rate_reason_ads");
        dialog.toggleReasonSong = Reason("toggleReasonSong", reasons, 1, "rate_reason_songs");
        dialog.toggleReasonLag = Reason("toggleReasonLag", reasons, 2, "rate_reason_lag");
        dialog.toggleReasonOther = Reason("toggleReasonOther", reasons, 3, "rate_reason_other");
        dialog.inputReason = ReasonField(reasons, new RectF(60, 560, CardWidth - 120, 110));
        var submit = Node("btnRateGroup", reasons, new RectF(250, 710, 400, ButtonHeight));
        dialog.btnRateGroup = submit.AddComponent<CanvasGroup>();
        // The layer's one default button, so Enter resolves to it whichever group is showing; the
        // manager presses it only while IsInteractable is true and no text field has the focus.
        manager.defaultButtons[layer] = LocalizedButton("btnRate", submit, new RectF(0, 0, 400, ButtonHeight), "btn_send", Accent, Night, dialog.Rate);

        var thanks = Node("tvThanksGroup", card, new RectF(0, 300, CardWidth, 200));
        dialog.tvThanksGroup = thanks.AddComponent<CanvasGroup>();
        LocalizedLabel("Thanks", thanks, new RectF(60, 0, CardWidth - 120, 200), "rate_thanks", TitleSize, FontFace.Bold, Gold)
            .horizontalOverflow = HorizontalWrapMode.Wrap;

        // Added after the three groups so that it lies above the reasons group, which fills the
        // whole card.
        CloseButton(card, manager.HideRateUs);
        manager.rateDialog = layer.gameObject.AddComponent(dialog);
        // Runs last, when the groups, stars, toggles and text field are all assigned. ShowRateUs
        // calls it again before each opening.
        dialog.ResetState();
        return layer;
    }

    /// <summary>One reason: a check box and its caption; the whole row takes the tap.</summary>
    private static Toggle Reason(string name, GameObject parent, int row, string key)
    {
        // Row 3 starts at 150 + 3 * 96 = 438 and ends at 524, clear of the text field at 560; a
        // fifth row would run into it.
        var rect = new RectF(60, 150 + (row * ReasonRowHeight), CardWidth - 120, ReasonRowHeight - 10);
        // Invisible, but as a raycast target it makes the caption and the space around it part of
        // the tap area.
        var area = Box(name, parent, rect, Color.clear);
        area.raycastTarget = true;
        Box("Box", area.gameObject, new RectF(0, 13, 60, 60), Quiet);
        var check = Box("Check", area.gameObject, new RectF(6, 19, 48, 48), Accent);
        check.sprite = Picture("Images/UI/Check");
        check.preserveAspect = true;
        // The tick starts hidden and is passed to the Toggle as the graphic for its state.
        check.enabled = false;
        LocalizedLabel("Caption", area.gameObject, new RectF(90, 0, rect.width - 90, rect.height), key, MessageSize, FontFace.Regular, Color.white, TextAnchor.MiddleLeft);
        return area.gameObject.AddComponent(new Toggle { targetGraphic = area, graphic = check });
    }

    /// <summary>The free text of the reason other, clipped to its box.</summary>
    private static InputField ReasonField(GameObject parent, RectF rect)
    {
        var box = Box("inputReason", parent, rect, Quiet);
        box.raycastTarget = true;
        box.gameObject.AddComponent<RectMask2D>();
        // Uses the same rectangle, size and alignment as the typed text below, so the hint sits
        // exactly where the typing begins.
        var placeholder = LocalizedLabel("Placeholder", box.gameObject, new RectF(24, 0, rect.width - 48, rect.height), "rate_reason_hint", 40, FontFace.Regular, Locked, TextAnchor.MiddleLeft);
        var text = Label("Text", box.gameObject, new RectF(24, 0, rect.width - 48, rect.height), "", 40, FontFace.Regular, Color.white, TextAnchor.MiddleLeft);
        return box.gameObject.AddComponent(new InputField
        {
            targetGraphic = box,
            textComponent = text,
            placeholder = placeholder,
            characterLimit = ReasonCharacterLimit,
        });
    }
}
