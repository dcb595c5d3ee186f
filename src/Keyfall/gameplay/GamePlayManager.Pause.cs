using Keyfall.Home;
using Keyfall.Platform.Timing;
using Keyfall.Rewards;

namespace Keyfall.Gameplay;

/// <summary>
/// Pausing: the application-pause path of the rules (the window losing focus), which Escape also takes on the
/// desktop. A running game pauses and shows the pause panel; coming back to the window leaves it paused until the
/// player chooses, and Resume runs the rules' resume after the panel's count.
/// </summary>
public sealed partial class GamePlayManager
{
    /// <summary>The pause panel; set by the screen builder (without one, a resume runs at once as on a phone).</summary>
    public PausePanel? pausePanel;

    // The music already stands at the frozen board clock, waiting for the count to end.
    private bool resumeSought;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            PauseGame();
            return;
        }
        // The panel waits for the player; only a game paused without it resumes by itself.
        if (pausePanel is { isShown: true }) return;
        if (previousState == GameState.RUNNING) ResumeAfterPause();
        else Time.timeScale = 1f;
    }

    /// <summary>Freezes the game: the music pauses, RUNNING becomes PAUSING and the game clock stops.</summary>
    public void PauseGame()
    {
        // Already paused by the player (Escape, then the window lost focus): keep what the panel will resume.
        if (pausePanel is { isShown: true })
        {
            PauseMusic();
            Time.timeScale = 0f;
            pausePanel.Show();
            return;
        }
        previousState = gameStatus;
        PauseMusic();
        if (gameStatus == GameState.RUNNING) gameStatus = GameState.PAUSING;
        Time.timeScale = 0f;
        if (previousState != GameState.RUNNING) return;
        // A held hold tile lets go, as it does when the application pauses.
        foreach (var held in touchingNotes.Values) held.TouchUp(held.touchId);
        pausePanel?.Show();
    }

    /// <summary>
    /// Seeks the music to the frozen board clock ahead of the resume (the pause panel does it as its count starts):
    /// a seek decodes from the song's start and can take many ms, which, in the frame that plays the music, would
    /// start it that much behind the board.
    /// </summary>
    public void SeekForResume()
    {
        if (previousState != GameState.RUNNING || gameStatus != GameState.PAUSING) return;
        SeekMusic(musicId, currentDuration);
        resumeSought = true;
    }

    /// <summary>The rules' resume: the music sought to the board clock and played, the game running again.</summary>
    public void ResumeAfterPause()
    {
        Time.timeScale = 1f;
        if (previousState != GameState.RUNNING || gameStatus != GameState.PAUSING) return;
        if (!resumeSought) SeekMusic(musicId, currentDuration);
        resumeSought = false;
        gameStatus = GameState.RUNNING;
        PlayMusic();
    }

    /// <summary>The same song and mode from its song panel again; the game left behind pays and records nothing.</summary>
    public void RetryFromPause()
    {
        Time.timeScale = 1f;
        GameSceneManager.OpenGamePlay();
    }

    /// <summary>Back to the home screen; the game left behind pays and records nothing.</summary>
    public void HomeFromPause()
    {
        Time.timeScale = 1f;
        GameSceneManager.OpenHome();
    }

    /// <summary>The back key belongs to a dialog or any panel over the board before it pauses the game.</summary>
    private bool IsBackKeyTaken()
    {
        if (DialogManager.Instance?.HasOpenDialog == true) return true;
        var events = EventSystem.current;
        if (events == null) return false;
        return IsOverBoard(events.RaycastUI(new System.Numerics.Vector2(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight / 2f)));
    }
}
