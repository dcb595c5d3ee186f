/*
 * Checks how AppSettings loads, defaults, stores and publishes the player's settings. The
 * constructor clears the process-wide state and puts a recording store behind PlayerPrefs, so a
 * test can seed stored values, load, and then compare the exact writes that followed. Dispose
 * clears the statics again so that nothing leaks into the next test. The last tests cover the
 * generated nickname, from its first read to the lowest and highest number it can carry.
 */
using System.Text.RegularExpressions;
using Keyfall.Battle;
using Keyfall.Data;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using Keyfall.Tools;

namespace Keyfall.Tests.Data;

// Alone: the settings, the build settings and the services are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class AppSettingsTests : IDisposable
{
    private readonly RecordingPreferenceStore prefs = new();

    public AppSettingsTests()
    {
        // The reset comes first so that the recording store is the last one installed and stays in
        // place for the test.
        ProcessState.ResetForTests();
        PlayerPrefs.Use(prefs);
    }

    public void Dispose() => ProcessState.ResetForTests();

    [Fact]
    public void A_fresh_install_loads_every_switch_on_and_avatar_1_without_writing()
    {
        AppSettings.LoadSettings();

        Assert.True(AppSettings.canPlaySound);
        Assert.True(AppSettings.canPlayMusic);
        Assert.True(AppSettings.canVibrate);
        Assert.Equal(1, AppSettings.AvatarId);
        Assert.Empty(prefs.Writes);
    }

    /// <summary>
    /// The offset limit is inclusive: 300 is kept, while 301 and -5000 load as 0. An unknown mode
    /// loads as display. Each value is judged by itself, so 301 beside double still loads double,
    /// and turbo beside 12 still loads 12.
    /// </summary>
    [Theory]
    [InlineData(-300, "display", -300, "display", false)]
    [InlineData(300, "unlimited", 300, "unlimited", false)]
    [InlineData(301, "double", 0, "double", true)]
    [InlineData(-5000, "display", 0, "display", true)]
    [InlineData(12, "turbo", 12, "display", true)]
    public void A_stored_offset_or_frame_rate_mode_out_of_range_is_ignored_with_a_log_line(int offset, string mode, int loadedOffset, string loadedMode, bool logged)
    {
        prefs.SetInt(Constant.PrefKey.PLAYER_OFFSET_MS, offset);
        prefs.SetString(Constant.PrefKey.FRAME_RATE_MODE, mode);
        // Capturing starts before the load, because the line about a rejected value is written
        // while loading.
        using var log = Platform.Hosting.Log.Capture();

        AppSettings.LoadSettings();

        Assert.Equal((loadedOffset, loadedMode), (AppSettings.PlayerOffsetMs, AppSettings.FrameRateMode));
        Assert.Equal(logged, log.Lines.Any(l => l.Contains("Settings: stored", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Loading compares with exactly 1 and does not treat every non-zero number as on, so 2 and -1
    /// both give false.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_turns_a_switch_on(int stored, bool on)
    {
        prefs.SetInt("key_background_music", stored);
        prefs.SetInt("key_game_music", stored);
        prefs.SetInt("key_game_haptic", stored);

        AppSettings.LoadSettings();

        Assert.Equal([on, on, on], [AppSettings.canPlaySound, AppSettings.canPlayMusic, AppSettings.canVibrate]);
    }

    /// <summary>
    /// The keys do not follow the property names: canPlaySound lives under key_background_music and
    /// canPlayMusic under key_game_music. Renaming a key would lose the choice a player has already
    /// stored.
    /// </summary>
    public static TheoryData<string, string> Switches => new()
    {
        { nameof(AppSettings.canPlaySound), "key_background_music" },
        { nameof(AppSettings.canPlayMusic), "key_game_music" },
        { nameof(AppSettings.canVibrate), "key_game_haptic" },
        { nameof(AppSettings.effectSetting), "EFFECT_SETTING" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_is_stored_under_its_key_and_mirrored(string setting, string key)
    {
        // The properties are static, so reflection reads and writes them with null as the target.
        var property = typeof(AppSettings).GetProperty(setting)!;

        property.SetValue(null, false);
        Assert.Equal(false, property.GetValue(null));
        property.SetValue(null, true);
        Assert.Equal(true, property.GetValue(null));

        // One write per assignment, in order, with false stored as 0 and true as 1.
        Assert.Equal([$"{key}=0", $"{key}=1"], prefs.Writes);
    }

    [Fact]
    public void The_avatar_and_the_effect_switch_are_published_to_subscribers()
    {
        var avatars = new List<int>();
        var effects = new List<bool>();
        using var a = AppSettings.liveAvatarId.SubscribeChanged(avatars.Add);
        using var e = AppSettings.effectEnable.Subscribe(effects.Add);

        AppSettings.AvatarId = 7;
        AppSettings.effectSetting = true;

        // Each list opens with the value held before the assignment, 1 and false, so a subscriber
        // hears the current value as well as the new one.
        Assert.Equal([1, 7], avatars);
        Assert.Equal([false, true], effects);
        Assert.Equal(["AVATAR_ID=7", "EFFECT_SETTING=1"], prefs.Writes);

        // After the reset, loading has to bring 7 back from the preference store.
        AppSettings.Reset();
        AppSettings.LoadSettings();
        Assert.Equal(7, AppSettings.AvatarId);
    }

    /// <summary>
    /// Without a stored choice the switch needs both 1690 MB or more and API level 24 or more; 1689
    /// MB or level 23 alone turns it off. A stored 1 wins even at 1000 MB and level 22, and a
    /// stored 0 wins at 8192 MB and level 34.
    /// </summary>
    [Theory]
    [InlineData(1689, 34, null, false)] // at the low-memory line
    [InlineData(1690, 34, null, true)]
    [InlineData(4096, 23, null, false)]
    [InlineData(4096, 24, null, true)]
    [InlineData(1000, 22, 1, true)] // the player's choice wins
    [InlineData(8192, 34, 0, false)]
    public void The_effect_switch_defaults_by_device_until_the_player_chooses(int memoryMb, int apiLevel, int? stored, bool on)
    {
        SystemInfo.UseMemorySize(memoryMb);
        // With three dollar signs only triple braces mark a hole, so the JSON's own braces stay
        // plain text.
        BuildSettings.Use(BuildSettings.Parse($$$"""{"device":{"apiLevel":{{{apiLevel}}}}}"""));
        FirebaseService.PreInit();
        if (stored is { } choice) prefs.SetInt("EFFECT_SETTING", choice);
        var heard = new List<bool>();
        using var _ = AppSettings.effectEnable.Subscribe(heard.Add);

        AppSettings.LoadEffectSetting();

        Assert.Equal(on, AppSettings.effectSetting);
        // The load publishes even when nothing changes: a device that ends up off is heard as
        // false, false.
        Assert.Equal([false, on], heard);
        // The fallback of -1 would show up if nothing had been stored.
        Assert.Equal(on ? 1 : 0, prefs.GetInt("EFFECT_SETTING", -1)); // stored back through the writer
    }

    [Fact]
    public void The_first_nickname_read_stores_a_generated_name_that_later_reads_keep()
    {
        var first = AppSettings.Nickname;
        var second = AppSettings.Nickname;

        // Allows 0 or one to four digits without a leading zero, so Player07 would fail.
        Assert.Matches(new Regex("^Player(0|[1-9][0-9]{0,3})$"), first);
        Assert.Equal(first, second);
        // Two reads leave one write, which shows that the second read took the stored name.
        Assert.Equal([$"NICKNAME={first}"], prefs.Writes);

        AppSettings.Nickname = "Keys Master";
        Assert.Equal("Keys Master", AppSettings.Nickname);

        // An empty name counts as no name, so the next read generates and stores a new one.
        AppSettings.Nickname = "";
        var regenerated = AppSettings.Nickname;
        Assert.StartsWith("Player", regenerated);
        Assert.Equal(regenerated, prefs.GetString("NICKNAME"));
    }

    /// <summary>Answers every bounded draw with its lowest or its highest value.</summary>
    private sealed class EdgeRandom(bool highest) : Random
    {
        /// <summary>
        /// The upper bound of Random.Next is exclusive, so the highest draw is maxValue - 1; a top
        /// name of Player9998 therefore goes with a bound of 9999.
        /// </summary>
        public override int Next(int minValue, int maxValue) => highest ? maxValue - 1 : minValue;
    }

    [Theory]
    [InlineData(false, "Player0")]
    [InlineData(true, "Player9998")]
    public void Default_nicknames_run_from_Player0_to_Player9998(bool highest, string expected)
    {
        Assert.Equal(expected, NicknameUtil.GetRandomNickname(new EdgeRandom(highest)));
    }
}
