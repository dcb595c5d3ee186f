using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Gameplay;

/// <summary>The pause panel over the frozen board and the 3-2-1 count before the game runs again.</summary>
public static partial class GamePlayScreen
{
    /// <summary>Over the board's canvas and its panels, under the loading overlay, the dialogs and the ads.</summary>
    public const int PauseSortingOrder = 60;

    public const float PauseCountStepSeconds = 1f;
    public const int PauseCountFrom = 3;

    private static readonly Color PauseDim = new(0f, 0f, 0.04f, 0.6f);

    private static void BuildPausePanel(GamePlayManager manager)
    {
        var root = new GameObject("PauseUI");
        root.AddComponent<Canvas>().sortingOrder = PauseSortingOrder;

        var panel = Node("pausePanel", root, FullScreen);
        // The dim takes every touch: nothing under the panel hears the player.
        Box("Dim", panel, FullScreen, PauseDim).raycastTarget = true;
        var card = EdgedPanel("Card", panel, new RectF(140, 560, 800, 800), Keyfall.UI.Palette.Card, Accent).gameObject;
        Label("Title", card, new RectF(0, 60, 800, 120), "Paused", 96, FontFace.Bold, Color.white);
        Label("Hint", card, new RectF(0, 180, 800, 60), "Enter or Esc to resume", 40, FontFace.Regular, Soft);
        var pause = new PausePanel
        {
            gamePlayManager = manager,
            panel = panel,
            countStepSeconds = PauseCountStepSeconds,
            countFrom = PauseCountFrom,
        };
        pause.btResume = TextButton("btResume", card, new RectF(100, 290, 600, 150), "Resume", Accent, Night, pause.Resume, 64).gameObject;
        pause.btRetry = TextButton("btRetry", card, new RectF(100, 470, 600, 120), "Retry", Quiet, Color.white, pause.Retry).gameObject;
        pause.btHome = TextButton("btHome", card, new RectF(100, 620, 600, 120), "Home", Quiet, Color.white, pause.Home).gameObject;
        panel.SetActive(false);

        // The count covers the board with nothing but its number, and takes every touch until the game runs.
        var countLayer = Node("pauseCount", root, FullScreen);
        Box("CountCatcher", countLayer, FullScreen, Color.clear).raycastTarget = true;
        pause.textCount = Label("textCount", countLayer, new RectF(0, 700, Canvas.ReferenceWidth, 400), "3", 320, FontFace.Bold, Gold);
        countLayer.SetActive(false);
        pause.countLayer = countLayer;

        manager.pausePanel = root.AddComponent(pause);
    }
}
