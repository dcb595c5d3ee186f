using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Input;
using Keyfall.Platform.Storage;
using Keyfall.Tools;

namespace Keyfall.Tests.Data;

// Alone: the lane keys are one map for the process.
[Collection(ProcessStateCollection.Name)]
public sealed class LaneKeyBindingsTests : IDisposable
{
    public LaneKeyBindingsTests()
    {
        ProcessState.ResetForTests();
        PlayerPrefs.Use(new MemoryPreferenceStore());
    }

    public void Dispose() => ProcessState.ResetForTests();

    [Theory]
    [InlineData(null, "D,F,J,K", false)]
    [InlineData("A,S,Digit5,Space", "A,S,Digit5,Space", false)]
    [InlineData("D,F,J", "D,F,J,K", true)]
    [InlineData("D,D,J,K", "D,F,J,K", true)] // one key for two lanes
    [InlineData("Escape,F,J,K", "D,F,J,K", true)] // the back key
    [InlineData("D,F,J,F11", "D,F,J,K", true)]
    [InlineData("D,F,J,7", "D,F,J,K", true)] // a number, not a key name
    [InlineData("D,F,J,None", "D,F,J,K", true)]
    [InlineData("d,f,j,k", "D,F,J,K", true)]
    public void Stored_keys_are_used_only_when_they_are_four_different_usable_keys(string? stored, string expected, bool logged)
    {
        if (stored != null) PlayerPrefs.SetString(LaneKeyBindings.LANE_KEYS, stored);
        using var log = Log.Capture();

        LaneKeyBindings.Load();

        Assert.Equal(expected, string.Join(",", LaneKeys.keyMap));
        Assert.Equal(logged, log.Lines.Any(l => l.Contains("Lane keys", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_key_bound_to_another_lane_swaps_and_reserved_keys_are_refused()
    {
        LaneKeyBindings.Load();

        Assert.True(LaneKeyBindings.Bind(0, Key.A));
        Assert.True(LaneKeyBindings.Bind(3, Key.F));
        Assert.False(LaneKeyBindings.Bind(1, Key.Escape));
        Assert.False(LaneKeyBindings.Bind(1, Key.F11));

        Assert.Equal([Key.A, Key.K, Key.J, Key.F], LaneKeys.keyMap);
        Assert.Equal("A,K,J,F", PlayerPrefs.GetString(LaneKeyBindings.LANE_KEYS));
        LaneKeys.keyMap = LaneKeys.DefaultKeys();
        LaneKeyBindings.Load();
        Assert.Equal([Key.A, Key.K, Key.J, Key.F], LaneKeys.keyMap);

        LaneKeyBindings.ResetToDefaults();
        Assert.Equal("D,F,J,K", PlayerPrefs.GetString(LaneKeyBindings.LANE_KEYS));
    }

    [Fact]
    public void A_lane_rebound_to_A_is_played_with_A_and_no_longer_with_D()
    {
        using var world = new Keyfall.Tests.Gameplay.Board.BoardWorld();
        Assert.True(LaneKeyBindings.Bind(0, Key.A));
        world.Open(Keyfall.Tests.Gameplay.Board.BoardWorld.Chart((0, 0), (600, 0), (1200, 0), (1800, 0)));
        // Lanes are drawn at random; drawing 0 every time puts the first tile in lane one, so the test always has it.
        world.Manager.randomBoy = new AlwaysZero();
        world.Manager.StartNormalGame();
        world.Host.Step();
        var laneOne = world.Untouched.First(t => MathF.Abs(t.transform.position.X - world.Manager.posBank[0]) < 1f);
        while (world.Manager.noteToTouch != laneOne)
        {
            // The tiles before it, by their own lanes' keys.
            var next = world.Manager.noteToTouch!;
            world.Host.PressKey(LaneKeys.keyMap[Array.FindIndex(world.Manager.posBank, x => MathF.Abs(x - next.transform.position.X) < 1f)]);
            world.Host.Step(3);
        }

        // Once it is on screen, the old key does nothing and the new one touches it.
        world.Host.RunUntil(() => laneOne.Bottom() < world.Camera.viewBounds.max.Y - 20f, 300);
        world.Host.PressKey(Key.D);
        world.Host.Step(3);
        Assert.False(laneOne.Touched);
        world.Host.PressKey(Key.A);
        world.Host.Step(3);
        Assert.True(laneOne.Touched);
    }

    private sealed class AlwaysZero : Random
    {
        public override int Next(int minValue, int maxValue) => minValue;
    }
}
