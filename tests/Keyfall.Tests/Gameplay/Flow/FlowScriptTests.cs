/*
 * Drives the play screen with text commands through HeadlessHost.RunScript, which finds elements
 * by name. FlowWorld supplies the screen and a song, a script click or a direct call to the
 * manager starts the game, and the outcome is read from the dumps, the static game state or the
 * exception.
 */
using Keyfall.Platform.Scripting;
using Keyfall.Tools;
using State = Keyfall.Gameplay.GamePlayManager.GameState;

namespace Keyfall.Tests.Gameplay.Flow;

/// <summary>The play screen driven by a script of the desktop's commands, naming what a player points at.</summary>
// Alone: the play screen status and the song to play are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class FlowScriptTests
{
    [Fact]
    public void A_script_presses_the_start_button_by_name_and_the_song_plays_to_its_end()
    {
        using var world = new FlowWorld();
        world.OpenReady(world.AddSong("flow_script", [(1000, 0), (1600, 0)]));
        // Must be on before the script clicks start, since nothing in the script taps the two
        // entries.
        CheatManager.INSTANCE.autoPlay.Value = true;

        var dumps = world.Host.RunScript(
            """
            waitfor btnStart
            dump
            click btnStart
            wait 2
            dump
            """);

        Assert.Contains("\"path\":\"GameUI/NormalUI/SongPanel/btnStart\"", dumps[0]);
        Assert.DoesNotContain("btnStart", dumps[1]);
        Assert.Equal(State.RUNNING, FlowWorld.State);
        world.Pump(() => FlowWorld.State == State.END, 60 * 10);
        Assert.Equal(1f, Keyfall.Data.SharedDataRuntime.songResult!.progress);
    }

    [Fact]
    public void A_script_waiting_for_a_button_the_screen_hides_fails_naming_it()
    {
        using var world = new FlowWorld();
        world.OpenReady(world.AddSong("flow_script", [(1000, 0)]));
        world.Manager.StartNormalGame();

        // Starting the game hid this button, so the wait runs out; the message has to give both
        // the name asked for and the full path of the inactive element.
        var error = Assert.Throws<ElementNotFoundException>(() => world.Host.RunScript("waitfor btnSpeedUp 10"));

        Assert.Contains("'btnSpeedUp'", error.Message);
        Assert.Contains("GameUI/NormalUI/SongPanel/btnSpeedUp' is not active", error.Message);
    }
}
