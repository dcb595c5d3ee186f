using System.Collections;
using Keyfall.Platform.Input;
using Keyfall.Platform.Timing;
using Keyfall.Rewards;

namespace Keyfall.Gameplay;

/// <summary>
/// The desktop's pause panel over the frozen board: Resume (Enter, and Escape on the panel, do the same), Retry and
/// Home. Resume counts 3-2-1 on the frozen board before the game runs again, so a player who comes back is not
/// thrown into a running song; the count runs on real time, as the game clock stands still while paused.
/// Retry and Home leave the game without a result: nothing is paid or recorded.
/// </summary>
public sealed class PausePanel : Component
{
    // Set by the screen builder.
    public GamePlayManager gamePlayManager = null!;
    public GameObject panel = null!;
    public GameObject btResume = null!;
    public GameObject btRetry = null!;
    public GameObject btHome = null!;

    /// <summary>The count's layer: it covers the board, so no touch reaches a tile before the game runs.</summary>
    public GameObject countLayer = null!;
    public Text textCount = null!;

    /// <summary>Seconds the count shows each number.</summary>
    public float countStepSeconds = 1f;

    public int countFrom = 3;

    private static readonly Key[] ResumeKeys = [Key.Enter, Key.Escape];

    private Coroutine? count;

    /// <summary>True from the pause until the count has ended.</summary>
    public bool isShown => panel.activeSelf || countLayer.activeSelf;

    /// <summary>True while the count runs.</summary>
    public bool isCounting => countLayer.activeSelf;

    protected override void Update()
    {
        if (!panel.activeSelf) return;
        // A dialog over the panel takes the keys first.
        if (DialogManager.Instance?.HasOpenDialog == true) return;
        var input = runtime.Input;
        foreach (var key in ResumeKeys)
        {
            if (!input.GetKeyDown(key)) continue;
            input.UseKeyDown(key);
            Resume();
            return;
        }
    }

    /// <summary>Shows the choices; a count under way stops, so a second pause waits for the player again.</summary>
    public void Show()
    {
        if (count != null) StopCoroutine(count);
        count = null;
        countLayer.SetActive(false);
        // A retry of a battle would charge its fee again: a battle offers only Resume and Home.
        btRetry.SetActive(GamePlayManager.gameMode != Constant.GameMode.BATTLE);
        panel.SetActive(true);
    }

    public void Resume()
    {
        if (!panel.activeSelf) return;
        panel.SetActive(false);
        gamePlayManager.SeekForResume();
        count = StartCoroutine(CountDown());
    }

    public void Retry() => gamePlayManager.RetryFromPause();

    public void Home() => gamePlayManager.HomeFromPause();

    private IEnumerator CountDown()
    {
        countLayer.SetActive(true);
        var step = new WaitForSecondsRealtime(countStepSeconds);
        for (var n = countFrom; n > 0; n--)
        {
            textCount.SetNumber(n);
            yield return step;
        }
        countLayer.SetActive(false);
        count = null;
        gamePlayManager.ResumeAfterPause();
    }
}
