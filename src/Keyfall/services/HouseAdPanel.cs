using System.Globalization;
using Keyfall.Platform.Input;
using Keyfall.Platform.Timing;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Services;

/// <summary>
/// A full-screen house-ad panel or the consent form: a canvas over every screen that survives screen changes and
/// takes every touch, as an ad's own window would. An interstitial offers its close button after a countdown; a
/// rewarded ad pays when its countdown ends and may be closed at any time (early, without reward). Countdowns run
/// on real time, so a paused game clock does not hold them.
/// </summary>
public sealed class HouseAdPanel : Component
{
    public enum Kind
    {
        Interstitial,
        Rewarded,
        Consent,
    }

    /// <summary>Who hears what the player does with the panel.</summary>
    public interface IListener
    {
        void Opened();

        void RewardEarned();

        /// <summary>The panel closed; for the consent form, whether the player agreed.</summary>
        void Closed(bool agreed);
    }

    /// <summary>The root object of an interstitial or rewarded panel (the consent form has its own).</summary>
    public const string AD_OBJECT_NAME = "HouseAd";

    /// <summary>Above every screen's canvases.</summary>
    public const int SortingOrder = 30000;

    // Layout in canvas points, y down from the top-left corner.
    public static readonly RectF CloseButtonRect = new(920f, 60f, 120f, 120f);
    public static readonly RectF AgreeButtonRect = new(140f, 1060f, 800f, 150f);
    public static readonly RectF DeclineButtonRect = new(140f, 1250f, 800f, 150f);

    private static readonly Color Backdrop = Color.FromBytes(12, 16, 34);
    private static readonly Color Card = Color.FromBytes(30, 38, 78);
    private static readonly Color Accent = Color.FromBytes(255, 196, 64);
    private static readonly Color Soft = Color.FromBytes(190, 200, 230);
    private static readonly Color LaneColor = Color.FromBytes(20, 26, 56);

    private HouseAdNetwork network = null!;
    private IListener listener = null!;
    private bool closed;
    private int shownSeconds = -1;
    private Image? countdownRing;
    private Text? countdownText;
    private Text? message;
    private GameObject? closeButton;

    public Kind kind { get; private set; }

    /// <summary>Seconds before the close button shows (interstitial) or the reward is paid (rewarded).</summary>
    public double countdown { get; private set; }

    /// <summary>Real seconds the panel has been showing.</summary>
    public double elapsed { get; private set; }

    public bool rewardEarned { get; private set; }

    /// <summary>True once the close button may be used.</summary>
    public bool canClose => kind == Kind.Rewarded || (kind == Kind.Interstitial && elapsed >= countdown);

    /// <summary>Opens a panel on the main thread and tells the listener it opened.</summary>
    internal static HouseAdPanel Open(HouseAdNetwork network, Kind kind, double countdown, IListener listener)
    {
        network.currentPanel?.Dismiss();
        var root = new GameObject(kind == Kind.Consent ? "HouseAdConsent" : AD_OBJECT_NAME);
        root.runtime.Scenes.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var panel = new HouseAdPanel { network = network, listener = listener, kind = kind, countdown = Math.Max(0, countdown) };
        root.AddComponent(panel);
        panel.Build();
        network.currentPanel = panel;
        listener.Opened();
        return panel;
    }

    protected override void Update()
    {
        if (closed) return;
        elapsed += Time.unscaledDeltaTime;
        if (kind == Kind.Rewarded && !rewardEarned && elapsed >= countdown)
        {
            rewardEarned = true;
            if (message != null) message.text = "Reward earned! Close to collect.";
            listener.RewardEarned();
        }
        if (kind != Kind.Consent) RefreshCountdown();
        if (canClose && runtime.Input.GetKeyDown(Key.Escape)) Close(false);
    }

    protected override void OnDestroy()
    {
        if (network.currentPanel == this) network.currentPanel = null;
    }

    /// <summary>Removes the panel without reporting anything (the network went away).</summary>
    internal void Dismiss()
    {
        if (closed) return;
        closed = true;
        if (!gameObject.IsDestroyed) gameObject.Destroy();
    }

    private void Close(bool agreed)
    {
        if (closed) return;
        closed = true;
        listener.Closed(agreed);
        gameObject.Destroy();
    }

    private void RefreshCountdown()
    {
        var counting = kind == Kind.Interstitial ? elapsed < countdown : !rewardEarned;
        countdownRing!.gameObject.SetActive(counting && countdown > 0);
        countdownText!.gameObject.SetActive(counting && countdown > 0);
        if (counting && countdown > 0)
        {
            countdownRing.fillAmount = (float)Math.Clamp(elapsed / countdown, 0, 1);
            var seconds = (int)Math.Ceiling(countdown - elapsed);
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                countdownText.text = seconds.ToString(CultureInfo.InvariantCulture);
            }
        }
        closeButton!.SetActive(canClose);
    }

    private void Build()
    {
        var root = gameObject;
        // The backdrop takes every touch, so nothing under the ad hears the player.
        Box("Backdrop", root, FullScreen, Backdrop).raycastTarget = true;
        if (kind == Kind.Consent)
        {
            BuildConsent(root);
            return;
        }
        Box("Card", root, new RectF(80, 360, 920, 1100), Card);
        Box("AdBadge", root, new RectF(40, 80, 90, 56), Accent);
        Label("AdBadgeText", root, new RectF(40, 80, 90, 56), "Ad", 40, FontFace.Bold, Backdrop);
        Label("Title", root, new RectF(80, 480, 920, 180), "KEYFALL", 140, FontFace.Bold, Accent);
        for (var lane = 0; lane < 4; lane++)
        {
            // Four falling tiles: the game advertising itself.
            var x = 180 + (lane * 190);
            Box("Lane" + lane, root, new RectF(x, 760, 150, 420), LaneColor);
            Box("Tile" + lane, root, new RectF(x, 800 + (lane % 2 * 180), 150, 200), lane == 2 ? Accent : Color.white);
        }
        message = Label("Message", root, new RectF(100, 1260, 880, 120),
            kind == Kind.Rewarded ? "Watch to the end to earn your reward." : "New songs every week. Keep playing!", 44, FontFace.Regular, Soft);

        countdownRing = ProgressRing("Countdown", root, CloseButtonRect, Accent, 0.8f);
        countdownText = Label("CountdownText", root, CloseButtonRect, "", 48, FontFace.Bold, Color.white);

        var closeImage = Box("CloseButton", root, CloseButtonRect, Color.FromBytes(0, 0, 0, 160));
        closeImage.raycastTarget = true;
        closeButton = closeImage.gameObject;
        Label("X", closeButton, new RectF(0, 0, CloseButtonRect.width, CloseButtonRect.height), "X", 52, FontFace.Bold, Color.white);
        var button = closeButton.AddComponent<Button>();
        button.targetGraphic = closeImage;
        button.onClick.AddListener(() => Close(false));
        RefreshCountdown();
    }

    private void BuildConsent(GameObject root)
    {
        Box("Card", root, new RectF(80, 620, 920, 840), Card);
        Label("Title", root, new RectF(140, 680, 800, 100), "Your privacy", 72, FontFace.Bold, Accent);
        var body = Label("Message", root, new RectF(140, 820, 800, 200),
            "Keyfall shows its own ads between games. Nothing leaves this computer. May we keep showing them?",
            44, FontFace.Regular, Soft);
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        body.alignment = TextAnchor.UpperLeft;
        ConsentButton("Agree", root, AgreeButtonRect, Accent, Backdrop, agreed: true);
        ConsentButton("Decline", root, DeclineButtonRect, LaneColor, Soft, agreed: false);
    }

    private void ConsentButton(string name, GameObject root, RectF rect, Color fill, Color textColor, bool agreed)
    {
        var image = Box(name, root, rect, fill);
        image.raycastTarget = true;
        Label(name + "Text", image.gameObject, new RectF(0, 0, rect.width, rect.height), name, 56, FontFace.Bold, textColor);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(() => Close(agreed));
        // Enter agrees, the form's default answer.
        if (agreed) image.gameObject.AddComponent<KeyShortcut>();
    }
}
