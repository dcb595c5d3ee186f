/*
 * Checks how GameSceneManager changes screens on a headless host. Scenes are registered by name
 * with a factory, and a change asked for during a frame takes effect when the host steps, so the
 * tests step before looking at the active scene. The log is captured to read the warning given for
 * a screen that is not registered.
 */
using Keyfall.Home;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Scenes;

namespace Keyfall.Tests.Home;

public sealed class GameSceneManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = Log.Capture();

    /// <summary>
    /// Registers two screens and no others, which is what makes the Home and finish screens count
    /// as missing below. The step completes the first load, so each test begins on 'First'.
    /// </summary>
    public GameSceneManagerTests()
    {
        foreach (var name in new[] { "First", GameSceneManager.GAME_PLAY })
            host.Runtime.Scenes.Register(name, _ => new GameObject(name + " object"));
        host.Runtime.Scenes.LoadScene("First");
        host.Step();
    }

    public void Dispose() => log.Dispose();

    private string Active => host.Runtime.Scenes.activeScene.name;

    [Fact]
    public void A_screen_that_exists_replaces_the_current_one_at_the_end_of_the_frame()
    {
        GameSceneManager.OpenGamePlay();
        // Still the old screen: the change waits for the end of the frame, so code running after
        // the call can go on using its objects.
        Assert.Equal("First", Active);
        host.Step();
        Assert.Equal(GameSceneManager.GAME_PLAY, Active);
        Assert.NotNull(host.Runtime.Scenes.activeScene.Find("GamePlay object"));
    }

    public static TheoryData<string, string> Missing => new()
    {
        { nameof(GameSceneManager.OpenHome), "Home" },
        { nameof(GameSceneManager.OpenFinishGame), "FinishGame" },
        { nameof(GameSceneManager.OpenBattleFinishGame), "BattleFinishGame" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_screen_that_does_not_exist_yet_is_logged_and_the_current_screen_stays(string operation, string screen)
    {
        // The operations are static and take no arguments, hence the two nulls. Their names come
        // from nameof, so a rename breaks the build rather than the lookup.
        typeof(GameSceneManager).GetMethod(operation)!.Invoke(null, null);
        host.Step(2);

        Assert.Equal("First", Active);
        Assert.NotNull(host.Runtime.Scenes.activeScene.Find("First object"));
        Assert.Contains($"[warn] Screen '{screen}' does not exist yet; staying on 'First'.", log.Lines);
    }

    [Fact]
    public void An_object_marked_to_survive_lives_through_every_screen_change_with_its_children()
    {
        var keeper = new GameObject("keeper");
        var child = new GameObject("child", keeper);
        keeper.AddComponent<DontDestroyMe>();
        // Goes away and back, because surviving a single change would not show that the object
        // outlives the later ones too.
        GameSceneManager.OpenGamePlay();
        host.Step();
        host.Runtime.Scenes.LoadScene("First");
        host.Step();

        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Same(host.Runtime.Scenes.survivors, keeper.scene);
    }
}
