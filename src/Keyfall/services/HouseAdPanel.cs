using System.Globalization;
using System.Numerics;
using Keyfall.Platform.Input;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Timing;

namespace Keyfall.Services;

/// <summary>
/// A full-screen house-ad panel or the consent form, drawn by the game over everything else and surviving screen
/// changes, as an ad's own window would. An interstitial offers its close button after a countdown; a rewarded ad
/// pays when its countdown ends and may be closed at any time (early, without reward). Countdowns run on real time,
/// so a paused game clock does not hold them.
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

    private const float CanvasWidth = 1080f;
    private const float CanvasHeight = 1920f;

    /// <summary>Close button of the ads, top right.</summary>
    public static readonly RectF CloseButton = new(920f, 60f, 120f, 120f);

    /// <summary>Buttons of the consent form.</summary>
    public static readonly RectF AgreeButton = new(140f, 1240f, 800f, 150f);
    public static readonly RectF DeclineButton = new(140f, 1430f, 800f, 150f);

    private static readonly Color Backdrop = Color.FromBytes(12, 16, 34);
    private static readonly Color Card = Color.FromBytes(30, 38, 78);
    private static readonly Color Accent = Color.FromBytes(255, 196, 64);
    private static readonly Color Soft = Color.FromBytes(190, 200, 230);

    private HouseAdNetwork network = null!;
    private IListener listener = null!;
    private bool closed;
    private string countdownText = "";
    private int shownSeconds = -1;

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
        var go = new GameObject("HouseAdPanel");
        go.runtime.Scenes.DontDestroyOnLoad(go);
        var panel = go.AddComponent<HouseAdPanel>();
        panel.network = network;
        panel.listener = listener;
        panel.kind = kind;
        panel.countdown = Math.Max(0, countdown);
        network.currentPanel = panel;
        HouseAdLayer.Of(go.runtime).panels.Add(panel);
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
            listener.RewardEarned();
        }
        HandleInput();
    }

    protected override void OnDestroy()
    {
        runtime.FindService<HouseAdLayer>()?.panels.Remove(this);
        if (network.currentPanel == this) network.currentPanel = null;
    }

    private void HandleInput()
    {
        var input = runtime.Input;
        if (input.GetKeyDown(Key.Escape) && kind != Kind.Consent && canClose)
        {
            Close(false);
            return;
        }
        for (var i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.phase != TouchPhase.Began) continue;
            // Touches are y-up screen points; the panel is laid out y-down like every drawing.
            var x = touch.position.X;
            var y = CanvasHeight - touch.position.Y;
            if (Tap(x, y)) return;
        }
    }

    /// <summary>A tap at canvas point (x, y down); true when it closed the panel.</summary>
    public bool Tap(float x, float y)
    {
        if (closed) return false;
        if (kind == Kind.Consent)
        {
            if (AgreeButton.Contains(x, y)) { Close(true); return true; }
            if (DeclineButton.Contains(x, y)) { Close(false); return true; }
            return false;
        }
        if (canClose && CloseButton.Contains(x, y))
        {
            Close(false);
            return true;
        }
        return false;
    }

    private void Close(bool agreed)
    {
        closed = true;
        listener.Closed(agreed);
        gameObject.Destroy();
    }

    /// <summary>Removes the panel without reporting anything (the network went away).</summary>
    internal void Dismiss()
    {
        if (closed) return;
        closed = true;
        if (!gameObject.IsDestroyed) gameObject.Destroy();
    }

    /// <summary>Draws the panel over the whole canvas.</summary>
    public void Draw(IGraphics g)
    {
        if (closed) return;
        g.FillRect(new RectF(0, 0, CanvasWidth, CanvasHeight), Backdrop);
        if (kind == Kind.Consent)
        {
            DrawConsent(g);
            return;
        }
        g.FillRect(new RectF(80, 360, 920, 1100), Card);
        g.FillRect(new RectF(40, 80, 90, 56), Accent);
        g.DrawText(FontFace.Bold, "Ad", new Vector2(56, 88), 40, Backdrop);
        g.DrawText(FontFace.Bold, "KEYFALL", new Vector2(200, 520), 140, Accent);
        DrawLanes(g);
        var line = kind == Kind.Rewarded
            ? (rewardEarned ? "Reward earned! Close to collect." : "Watch to the end to earn your reward.")
            : "New songs every week. Keep playing!";
        g.DrawText(FontFace.Regular, line, new Vector2(130, 1300), 44, Soft);
        DrawCloseOrCountdown(g);
    }

    private static void DrawLanes(IGraphics g)
    {
        // Four falling tiles: the game advertising itself.
        for (var lane = 0; lane < 4; lane++)
        {
            var x = 180 + (lane * 190);
            g.FillRect(new RectF(x, 760, 150, 420), Color.FromBytes(20, 26, 56));
            g.FillRect(new RectF(x, 800 + (lane % 2 * 180), 150, 200), lane == 2 ? Accent : Color.white);
        }
    }

    private void DrawCloseOrCountdown(IGraphics g)
    {
        var center = new Vector2(CloseButton.x + (CloseButton.width / 2), CloseButton.y + (CloseButton.height / 2));
        var counting = kind == Kind.Interstitial ? elapsed < countdown : !rewardEarned;
        if (counting && countdown > 0)
        {
            var share = (float)Math.Clamp(elapsed / countdown, 0, 1);
            g.FillRing(center, 46, 56, 0, 360 * share, Accent);
            var seconds = (int)Math.Ceiling(countdown - elapsed);
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                countdownText = seconds.ToString(CultureInfo.InvariantCulture);
            }
            g.DrawText(FontFace.Bold, countdownText, center - new Vector2(14, 24), 48, Color.white);
        }
        if (!canClose) return;
        g.FillRing(center, 0, 56, 0, 360, Color.FromBytes(0, 0, 0, 160));
        g.DrawText(FontFace.Bold, "X", center - new Vector2(16, 26), 52, Color.white);
    }

    private static void DrawConsent(IGraphics g)
    {
        g.FillRect(new RectF(80, 480, 920, 1160), Card);
        g.DrawText(FontFace.Bold, "Your privacy", new Vector2(140, 560), 72, Accent);
        g.DrawText(FontFace.Regular, "Keyfall shows its own ads between", new Vector2(140, 720), 44, Soft);
        g.DrawText(FontFace.Regular, "games. Nothing leaves this computer.", new Vector2(140, 780), 44, Soft);
        g.DrawText(FontFace.Regular, "May we keep showing them?", new Vector2(140, 900), 44, Soft);
        g.FillRect(AgreeButton, Accent);
        g.DrawText(FontFace.Bold, "Agree", new Vector2(AgreeButton.x + 320, AgreeButton.y + 48), 56, Backdrop);
        g.DrawRectLines(DeclineButton, 4, Soft);
        g.DrawText(FontFace.Bold, "Decline", new Vector2(DeclineButton.x + 295, DeclineButton.y + 48), 56, Soft);
    }
}
