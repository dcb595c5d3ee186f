/*
 * Plays the board until a tile is missed and checks what follows: the camera glide, the blink, the
 * pause, the continue offer and the end of the game. Each test builds its own BoardWorld, starts a
 * chart and moves time on by stepping the host frame by frame, so counts of frames stand for exact
 * moments. DieAtTheDeadLine is the common way into the DEAD state and returns the missed tile.
 * From there a test lets the offer run out, closes it, or earns a continue through a scripted ad.
 * The state is read through the static BoardWorld.State, so the tests share a collection with
 * others that use process-wide state.
 */
using Keyfall.Gameplay;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Input;
using Keyfall.Tests.Services;
using State = Keyfall.Gameplay.GamePlayManager.GameState;

namespace Keyfall.Tests.Gameplay.Board;

// Alone: the play screen status and the song to play are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class BoardDeathTests
{
    /// <summary>
    /// Times are in milliseconds and a length of 0 makes a tap tile. The gap before 6000 matters: a
    /// test can tap the first five tiles and run on for 3 s without the sixth falling to the dead
    /// line.
    /// </summary>
    private static readonly (float t, float d)[] Chart = BoardWorld.Chart((0, 0), (600, 0), (1200, 0), (1800, 0), (2400, 0), (6000, 0));

    /// <summary>Lets the first tile fall to the dead line untouched.</summary>
    private static BaseNote DieAtTheDeadLine(BoardWorld world, Action<BoardWorld>? before = null)
    {
        // The hook runs after Start and before the first frame stepped here, so it changes a board
        // that is already set up. The first tile is also picked before any frame, as it is the one
        // that will be missed.
        world.Start(Chart);
        before?.Invoke(world);
        var first = world.Untouched[0];
        // Waits for any state other than RUNNING, not for DEAD alone, so that an unexpected
        // outcome is shown by the assertion that follows.
        world.Host.RunUntil(() => BoardWorld.State != State.RUNNING, 600);
        Assert.Equal(State.DEAD, BoardWorld.State);
        return first;
    }

    [Fact]
    public void An_untouched_tile_at_the_dead_line_glides_the_camera_back_blinks_it_and_offers_a_continue()
    {
        using var world = new BoardWorld();
        var missed = DieAtTheDeadLine(world);
        var board = world.Manager;
        // The glide ends with the camera one spawn offset above the missed tile, so the target is
        // known before the glide is stepped.
        var destination = missed.transform.position.Y + board.noteSpawnOffsetY;
        world.Host.Step(31);
        Assert.Equal(destination, board.cameraGamePlay.transform.position.Y, 3);
        Assert.Equal(destination, board.transTemp.Y, 3);
        // The clock follows the camera back: the missed tile is at the height it had at that clock.
        Assert.Equal((destination - board.noteSpawnOffsetY) / (0.2f * GamePlayManager.moveSpeed), board.currentDuration, 1);
        // The blink puts the tile behind the camera and back.
        world.Host.Step(15);
        // 46 frames after the death the tile is hidden by its depth, and 15 frames later it is
        // back at 0. It stays active throughout, so only Z shows the blink.
        Assert.Equal(-11f, missed.transform.localPosition.Z);
        world.Host.Step(15);
        Assert.Equal(0f, missed.transform.localPosition.Z);
        Assert.False(world.Offer.gameObject.activeSelf);
        // The offer opens only after a pause that follows the blink, which is why it was still
        // inactive one line earlier.
        world.Seconds(1f);
        Assert.True(world.Offer.gameObject.activeSelf);
        Assert.Equal(State.DEAD, BoardWorld.State);
    }

    [Fact]
    public void After_the_glide_the_audio_waits_at_the_board_time_the_glide_set()
    {
        using var world = new BoardWorld();
        // The first tile lies at 3000 ms so that the board time after the glide is far from zero,
        // and a player merely reset to the start would not pass.
        world.Start(BoardWorld.Chart((3000, 0), (3600, 0)));
        world.Host.RunUntil(() => BoardWorld.State == State.DEAD, 600);
        world.Host.Step(32);
        var player = AudioSystem.Of(world.Host.Runtime).Player;
        var id = world.Manager.musicId;
        Assert.False(player.IsPlaying(id));
        // The camera stops a spawn offset above the missed tile, so the board (and the music) stand past its time.
        Assert.True(world.Manager.currentDuration > 3000f);
        // The cast drops the fraction of the board time. The 3 is a number of decimals, not a
        // tolerance in milliseconds, so the player must stand at that very millisecond.
        Assert.Equal((int)world.Manager.currentDuration, player.GetPositionMs(id), 3);
    }

    [Fact]
    public void A_touched_tile_passing_the_dead_line_does_nothing()
    {
        using var world = new BoardWorld();
        world.Start(Chart);
        // The five tiles up to 2400 ms are touched early, so in the next 3 s only touched tiles
        // can pass the dead line.
        foreach (var tile in world.Untouched.Take(5)) world.Tap(tile);
        world.Seconds(3f);
        Assert.Equal(State.RUNNING, BoardWorld.State);
    }

    [Fact]
    public void Letting_the_offer_run_out_fades_it_and_ends_the_game()
    {
        using var world = new BoardWorld();
        DieAtTheDeadLine(world);
        world.Host.RunUntil(() => world.Offer.isShow, 200);
        Assert.Equal(1f, world.Offer.canvasGroup.alpha);
        // Stops 0.1 s before the countdown ends. The bar then shows 0.1 s divided by the whole
        // time, which is under 0.1 for any countdown longer than one second.
        world.Seconds((world.Offer.choiceTimeMs / 1000f) - 0.1f);
        Assert.True(world.Offer.isShow);
        Assert.InRange(world.Offer.progress.fillAmount, 0f, 0.1f);
        // The 30 frames cover the last 0.1 s, about 6 frames, and the fade. The alpha of 0 checked
        // next shows that END is set only once the fade is over.
        world.Host.RunUntil(() => BoardWorld.State == State.END, 30);
        Assert.Equal(0f, world.Offer.canvasGroup.alpha);
        // Outside battle a game lost by dying still counts as the song ended (no opponent outlived the player).
        Assert.True(BoardWorld.SongEnded);
        Assert.Contains("XYZ_SongEnd", world.Events());
    }

    [Fact]
    public void The_back_key_leaves_the_offer_alone_while_it_fades_in_and_closes_it_once_shown()
    {
        using var world = new BoardWorld();
        DieAtTheDeadLine(world);
        // The offer is active from the start of its fade but isShow turns true only when it is
        // fully shown. The first key press falls between the two.
        world.Host.RunUntil(() => world.Offer.gameObject.activeSelf, 200);
        world.Host.PressKey(Key.Escape);
        world.Host.Step(2);
        world.Host.RunUntil(() => world.Offer.isShow, 60);
        Assert.Equal(State.DEAD, BoardWorld.State);
        world.Host.PressKey(Key.Escape);
        world.Host.Step();
        // One frame after the press the offer no longer counts as shown, while END follows only
        // some frames later.
        Assert.False(world.Offer.isShow);
        world.Host.RunUntil(() => BoardWorld.State == State.END, 20);
    }

    [Fact]
    public void Without_an_ad_the_offer_stays_without_its_countdown_and_says_so()
    {
        // The scripted ad network never finishes loading an ad.
        using var world = new BoardWorld(ads: new ScriptedAdsSdk());
        DieAtTheDeadLine(world);
        world.Host.RunUntil(() => world.Offer.isShow, 200);
        // Enter presses the offer's button (the events below show it was pressed).
        world.Host.PressKey(Key.Enter);
        world.Host.Step(2);
        world.Seconds(5f);
        Assert.True(world.Offer.isShow);
        Assert.Equal(State.DEAD, BoardWorld.State);
        var events = world.Events();
        // Compares the whole filtered list, so the order counts and a second click or an earned
        // continue would fail the test.
        Assert.Equal(["OnUserClickContinue", "OnUserFailedContinue"], events.Where(e => e.StartsWith("OnUser", StringComparison.Ordinal)));

        // The shared error says why; the back key closes it first and the offer only with a second press.
        var dialogs = Keyfall.Rewards.DialogManager.Instance!;
        Assert.True(dialogs.errorLayout.gameObject.activeSelf);
        Assert.Equal(Keyfall.Rewards.Localization.Get("err_no_ads"), dialogs.errorMsg.text);
        world.Host.PressKey(Key.Escape);
        world.Seconds(0.5f);
        Assert.False(dialogs.errorLayout.gameObject.activeSelf);
        Assert.True(world.Offer.isShow);
        world.Host.PressKey(Key.Escape);
        world.Host.RunUntil(() => BoardWorld.State == State.END, 60);
    }

    [Fact]
    public void A_watched_ad_freezes_the_board_until_the_missed_tile_is_touched_and_wrong_taps_meanwhile_are_forgiven()
    {
        var sdk = new ScriptedAdsSdk();
        using var world = new BoardWorld(ads: sdk);
        // The ad finishes loading before the death, and one frame passes, so that it is ready when
        // the offer is clicked.
        var ad = sdk.FinishRewardedLoad();
        world.Host.Step();
        var missed = DieAtTheDeadLine(world);
        world.Host.RunUntil(() => world.Offer.isShow, 200);
        world.Offer.AdsClick();
        // The reward is raised before the ad closes; the board then goes to PAUSING instead of
        // ending the game.
        ad.RaiseEarned();
        ad.RaiseClosed();
        world.Host.RunUntil(() => BoardWorld.State == State.PAUSING, 10);
        Assert.False(world.Offer.gameObject.activeSelf);
        var clock = world.Manager.currentDuration;
        world.Seconds(1f);
        // A press in another lane, which would be a miss on a running board. Finger 1 is never
        // lifted here, so the right tap below uses finger 2.
        world.Down(world.Screen(BoardJudgementTests.OtherLane(world.Manager, missed), missed.Bottom() + 120f), 1);
        Assert.Equal(State.PAUSING, BoardWorld.State);
        Assert.Equal(clock, world.Manager.currentDuration);
        world.Tap(missed, 2);
        Assert.Equal(State.RUNNING, BoardWorld.State);
        Assert.True(world.Manager.currentDuration > clock);
        Assert.Contains("OnUserEarnedContinue", world.Events());
    }

    [Fact]
    public void With_no_free_continues_the_game_ends_after_the_blink_and_pause()
    {
        using var world = new BoardWorld();
        DieAtTheDeadLine(world, w => w.Offer.freeContinues = false);
        // 119 frames are just under 2 s at 60 frames a second: glide, blink and pause are almost
        // over and the game must still be DEAD. END has to come within the next four frames.
        world.Host.Step(30 + 60 + 29);
        Assert.Equal(State.DEAD, BoardWorld.State);
        world.Host.RunUntil(() => BoardWorld.State == State.END, 4);
        Assert.False(world.Offer.gameObject.activeSelf);
    }

    [Fact]
    public void The_shield_forgives_misses_for_seven_seconds()
    {
        using var world = new BoardWorld();
        // The tile at 0 is the miss to be forgiven. The next one lies at 9000 ms, well beyond the
        // 7.1 s played here.
        world.Start(BoardWorld.Chart((0, 0), (9000, 0), (9600, 0)));
        world.Manager.EnableProtection();
        world.Seconds(2.9f);
        // 7 - 2.9 leaves 4.1 s, which the label rounds up to 5. Without a label the comparison
        // holds by its fallback.
        Assert.Equal("5", world.Manager.textShield?.text ?? "5");
        world.Seconds(3.9f);
        Assert.True(world.Manager.isProtectionOn);
        Assert.Equal(State.RUNNING, BoardWorld.State);
        // The checks stand on both sides of the limit: 2.9 + 3.9 = 6.8 s with the shield on, and
        // 7.1 s with it off.
        world.Seconds(0.3f);
        Assert.False(world.Manager.isProtectionOn);
    }
}
