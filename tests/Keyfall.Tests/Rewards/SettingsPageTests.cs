/*
 * Drives the settings page with simulated taps and key presses, then compares what the page shows
 * with what the static settings hold and what reached the preference store. For each test the
 * constructor seeds a recording store, loads the static settings from it, builds the page and only
 * then empties the write log, so the log holds just what happens afterwards. Tests reach controls
 * by node path and read results through the page's controller. Sub-pages are switched by alpha, so
 * a pair such as (0, 1) means the main page is hidden and the sub-page shown.
 */
using Keyfall.Data;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Storage;
using Keyfall.Platform.UI;
using Keyfall.Rewards;
using Keyfall.Tests.Data;
using Keyfall.UI;
using PrefKey = Constant.PrefKey;

namespace Keyfall.Tests.Rewards;

/// <summary>The settings page in a place of the home screen's size, over a store that records every write.</summary>
// Alone: the settings and the lane keys are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class SettingsPageTests : IDisposable
{
    /// <summary>
    /// Entries read "key=value" in order of writing. Tests compare the whole list, so an extra or
    /// repeated write fails them too.
    /// </summary>
    private readonly RecordingPreferenceStore prefs = new();
    /// <summary>
    /// Counts calls of the page's close callback, which the back button must raise and
    /// OnBackPressed must not.
    /// </summary>
    private int closed;
    private readonly DialogWorld world;

    public SettingsPageTests()
    {
        world = new DialogWorld(ui =>
        {
            PlayerPrefs.Use(prefs);
            // On and off alternate, so a switch wired to its neighbour's key shows up as a wrong
            // state.
            prefs.SetInt(PrefKey.BG_MUSIC, 1);
            prefs.SetInt(PrefKey.GAME_SOUND, 0);
            prefs.SetInt(PrefKey.GAME_HAPTIC, 1);
            prefs.SetInt(PrefKey.EFFECT_SETTING, 0);
            prefs.SetInt(PrefKey.AVATAR_ID, 4);
            prefs.SetString(PrefKey.NICKNAME, "Player42");
            // Both loads must follow the seeding and precede Build: the settings are static and
            // would otherwise still hold what an earlier test left.
            AppSettings.LoadSettings();
            AppSettings.LoadEffectSetting();
            SettingsPage.Build(ScreenLayout.Node("settingsContent", ui, new RectF(0, 180, 1080, 1740)), () => closed++);
            // Drops the seeding writes. Without this, every test that compares the whole log would
            // also see the seven seeds.
            prefs.Writes.Clear();
        });
        world.Host.Step(2);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up again on every access. The "!" only quiets the compiler: a missing component
    /// surfaces as a null reference in the test.
    /// </summary>
    private SettingController Settings => world.Find("settingsContent").GetComponent<SettingController>()!;

    [Fact]
    public void The_page_opens_on_the_stored_settings_without_writing_anything()
    {
        var settings = Settings;

        // Every array runs music, sound, haptic, effect, matching the seeds 1, 0, 1, 0. On and Off
        // captions are separate objects, so both are checked: one appearing does not prove that
        // the other went away.
        Assert.Equal([true, false, true, false], new[] { settings.tgBGMusic, settings.tgGameSound, settings.tgHaptic, settings.tgEffect }.Select(t => t.isOn));
        Assert.Equal([true, false, true, false], new[] { settings.tvBGMusicOn, settings.tvGameSoundOn, settings.tvHapticOn, settings.tvEffectOn }.Select(o => o.activeSelf));
        Assert.Equal([false, true, false, true], new[] { settings.tvBGMusicOff, settings.tvGameSoundOff, settings.tvHapticOff, settings.tvEffectOff }.Select(o => o.activeSelf));
        Assert.Equal(["Icon-Music-On", "Icon-Sound-Off", "Icon-Haptic-On", "Icon-Effect-Off"], new[] { settings.ivBGMusic, settings.ivGameSound, settings.ivHaptic, settings.ivEffect }.Select(i => i.sprite?.name));
        // The avatar id 4 turns into the sprite name "4". No language is seeded, and the page then
        // shows English.
        Assert.Equal(("Player42", "4", "English"), (settings.inputName.text, settings.ivAvatar.sprite?.name, settings.tvLanguage.text));
        Assert.Equal(Keyfall.Services.Application.version, settings.tvVersion.text);
        Assert.Empty(prefs.Writes);
    }

    /// <summary>
    /// Each row expects the opposite of its seed: music goes from 1 to 0, sound from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData("tgBGMusic", PrefKey.BG_MUSIC, 0, "Icon-Music-Off")]
    [InlineData("tgGameSound", PrefKey.GAME_SOUND, 1, "Icon-Sound-On")]
    [InlineData("tgHaptic", PrefKey.GAME_HAPTIC, 0, "Icon-Haptic-Off")]
    [InlineData("tgEffect", PrefKey.EFFECT_SETTING, 1, "Icon-Effect-On")]
    public void A_tap_on_a_switch_stores_it_at_once_and_flips_its_caption_and_icon(string row, string key, int stored, string icon)
    {
        // Subscribing reports the current value at once, so the list starts with the seeded false
        // before any tap. Only the effect row adds a second entry, true.
        var effects = new List<bool>();
        using var subscription = AppSettings.effectEnable.SubscribeChanged(effects.Add);

        world.Click("settingLayout/" + row);

        Assert.Equal([$"{key}={stored}"], prefs.Writes);
        var toggle = world.Find("settingLayout/" + row);
        Assert.Equal(stored == 1, world.IsVisible("settingLayout/" + row + "/On"));
        Assert.Equal(stored == 0, world.IsVisible("settingLayout/" + row + "/Off"));
        Assert.Equal(icon, toggle.FindChild("Icon")!.GetComponent<Image>()!.sprite?.name);
        // The effect row falls to the default arm. A row for a new switch needs its own arm, or it
        // would be checked against effectSetting.
        Assert.Equal(stored == 1, (row switch
        {
            "tgBGMusic" => AppSettings.canPlayMusic,
            "tgGameSound" => AppSettings.canPlaySound,
            "tgHaptic" => AppSettings.canVibrate,
            _ => AppSettings.effectSetting,
        }));
        // The visual-effects observers hear the change.
        Assert.Equal(row == "tgEffect" ? [false, true] : [false], effects);
    }

    /// <summary>
    /// 2 of 3 is 66.7 and rounds up to 67%, 1 of 3 is 33.3 and rounds down to 33%. With 0 matches
    /// the rate must come out as 0%, not as the result of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(2, 3, "2", "67%")]
    [InlineData(1, 3, "1", "33%")]
    [InlineData(0, 5, "0", "0%")]
    [InlineData(0, 0, "0", "0%")]
    public void The_battle_record_shows_wins_and_a_rounded_win_rate(int wins, int matches, string shownWins, string shownRate)
    {
        // Stored before the calculation, because CalculateWinRate is handed only the match count.
        PlayerPrefs.SetInt(PrefKey.BATTLE_MATCH_WIN, wins);

        AppDataPresenter.totalBattleMatches.Value = matches;
        Settings.CalculateWinRate(matches);

        Assert.Equal((shownWins, shownRate), (Settings.tvWin.text, Settings.tvWinRate.text));
    }

    [Fact]
    public void Choosing_a_language_relabels_the_page_at_once_and_remembers_it_and_the_back_key_returns_to_the_main_page()
    {
        var settings = Settings;
        world.Click("settingLayout/btnLanguage");
        Assert.Equal((0f, 1f), (settings.settingLayout.alpha, settings.languageLayout.alpha));
        Assert.True(world.IsVisible("language:en/selected"));

        world.Click("languageLayout/language:de");

        // The choice costs exactly one write, the locale key.
        Assert.Equal([$"{Keyfall.Rewards.Localization.LOCALE_KEY}=de"], prefs.Writes);
        Assert.Equal("Deutsch", settings.tvLanguage.text);
        Assert.True(world.IsVisible("language:de/selected"));
        Assert.False(world.IsVisible("language:en/selected"));
        Assert.Equal(LanguageItemView.selectedColor, world.Find("language:de/Name").GetComponent<Text>()!.color);
        // This caption is on the settings page, hidden at this moment, so relabelling has to reach
        // hidden texts as well as the open list.
        Assert.Equal("Musik", world.Find("tgBGMusic/Caption").GetComponent<Text>()!.text);
        Assert.Equal("Sprache wählen", world.Find("languageLayout/Title").GetComponent<Text>()!.text);

        // The language already chosen: nothing stored, nothing raised.
        prefs.Writes.Clear();
        world.Click("languageLayout/language:de");
        Assert.Empty(prefs.Writes);

        // True means the key was used up, here by going from the language list to the main page.
        // On the main page nothing is left to step out of, so the next call returns false.
        Assert.True(settings.OnBackPressed());
        Assert.Equal((1f, 0f), (settings.settingLayout.alpha, settings.languageLayout.alpha));
        Assert.False(settings.OnBackPressed());
        world.Click("btnSettingsBack");
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_nickname_is_stored_as_typed_in_any_script_and_an_emptied_field_keeps_the_stored_one()
    {
        var settings = Settings;
        world.Click("settingLayout/Profile/inputName");
        // The tap before this gives the field the focus, and Backspace then removes from the end
        // of the text.
        Erase("Player42".Length);
        world.Host.Type("Nguyễn 🎹");
        world.Host.Step(2);
        // Checked before Enter is pressed: the name is stored while typing, not on confirmation.
        Assert.Equal("Nguyễn 🎹", AppSettings.Nickname);
        world.Host.PressKey(Platform.Input.Key.Enter);
        world.Host.Step(2);
        world.Click("settingLayout/Profile/inputName");

        // Seven letters and a space, then the emoji as one character.
        Erase(8);
        Erase(1);
        Assert.Equal("", settings.inputName.text);
        world.Host.PressKey(Platform.Input.Key.Enter);
        world.Host.Step(2);

        // Enter on an empty field puts the stored name back into it and leaves the store
        // unchanged.
        Assert.Equal("Nguyễn 🎹", settings.inputName.text);
        Assert.Equal("Nguyễn 🎹", PlayerPrefs.GetString(PrefKey.NICKNAME));

        void Erase(int characters)
        {
            for (var i = 0; i < characters; i++)
            {
                // Every press gets its own frames, so that it counts as a separate deletion.
                world.Host.PressKey(Platform.Input.Key.Backspace);
                world.Host.Step(2);
            }
        }
    }

    [Fact]
    public void The_entries_open_the_avatar_chooser_the_rating_prompt_and_only_web_links()
    {
        world.Click("Profile/ivAvatar");
        world.Host.Step(30);
        world.Click("avatar:9/Picture");
        // The page behind the chooser follows the choice at once, before the chooser is hidden.
        Assert.Equal("9", Settings.ivAvatar.sprite?.name);
        world.Manager.HideAvatar();
        world.Host.Step(30);

        world.Click("settingLayout/btnRateUs");
        Assert.True(world.Manager.rateUsLayout.gameObject.activeSelf);
        world.Manager.HideRateUs();
        world.Host.Step(30);

        // This build has no fan page: its two entries show as unavailable and take no tap.
        Assert.Null(world.Host.Elements.FindInteractable("settingLayout/btnLikePage"));
        Assert.Null(world.Host.Elements.FindInteractable("settingLayout/btnFeedback"));
        world.Click("settingLayout/btnSuggestSong");
        // The whole list is compared, so the avatar and rating entries must not have launched
        // anything either.
        Assert.Equal([Constant.Url.SUGGEST], world.Launches);
    }

    [Fact]
    public void A_lane_key_is_rebound_by_pressing_a_key_and_the_back_key_stops_waiting_first()
    {
        var settings = Settings;
        world.Click("settingLayout/btnControls");
        Assert.Equal((0f, 1f), (settings.settingLayout.alpha, settings.controlsLayout.alpha));
        Assert.Equal(["D", "F", "J", "K"], settings.controlsController.tvLaneKeys.Select(t => t.text));

        // Nodes and hints count lanes from 1, while tvLaneKeys and keyMap count from 0: lane 1 is
        // index 0.
        world.Click("controlsLayout/btnLane1");
        Assert.Equal("Press a key for lane 1 (Escape to cancel).", settings.controlsController.tvKeyHint.text);
        // A reserved key is refused without ending the wait, which is why A below binds lane 1
        // with no second tap.
        world.Host.PressKey(Platform.Input.Key.F11);
        world.Host.Step(2);
        Assert.StartsWith("Escape and F11 are taken", settings.controlsController.tvKeyHint.text, StringComparison.Ordinal);
        world.Host.PressKey(Platform.Input.Key.A);
        world.Host.Step(2);
        Assert.Equal([Platform.Input.Key.A, Platform.Input.Key.F, Platform.Input.Key.J, Platform.Input.Key.K], Keyfall.Gameplay.LaneKeys.keyMap);
        Assert.Equal("A", settings.controlsController.tvLaneKeys[0].text);

        // Waiting for a key, the back key only stops waiting; then it leaves the page.
        world.Click("controlsLayout/btnLane2");
        // The first call only cancels the wait: the controls page stays and lane 2 keeps F. The
        // second call leaves the page.
        Assert.True(settings.OnBackPressed());
        Assert.Equal(1f, settings.controlsLayout.alpha);
        Assert.Equal("F", settings.controlsController.tvLaneKeys[1].text);
        Assert.True(settings.OnBackPressed());
        Assert.Equal(1f, settings.settingLayout.alpha);

        settings.ShowControlsSetting();
        world.Click("controlsLayout/btnResetKeys");
        // Bindings are stored as one text, in lane order and joined by commas. The reset also
        // replaces the A bound above.
        Assert.Equal("D,F,J,K", PlayerPrefs.GetString(Keyfall.Data.LaneKeyBindings.LANE_KEYS));
    }

    [Fact]
    public void The_offset_moves_in_steps_within_300_ms_and_is_applied_and_stored_at_once()
    {
        // The leading 0 in the expected list is the current value, reported on subscribing. The
        // three taps add 10, 20 and 19.
        var heard = new List<int>();
        using var subscription = AppSettings.playerOffset.SubscribeChanged(heard.Add);
        Settings.ShowControlsSetting();

        world.Click("controlsLayout/btnOffsetPlus10");
        world.Click("controlsLayout/btnOffsetPlus10");
        world.Click("controlsLayout/btnOffsetMinus1");
        Assert.Equal("+19 ms", Settings.controlsController.tvOffset.text);
        Assert.Equal(19, PlayerPrefs.GetInt(PrefKey.PLAYER_OFFSET_MS));
        Assert.Equal([0, 10, 20, 19], heard);

        // Forty taps from 19 would give -381. The 32nd would reach -301 and is held at -300, and
        // the remaining eight must leave it there.
        for (var i = 0; i < 40; i++) world.Click("controlsLayout/btnOffsetMinus10");
        Assert.Equal(-300, AppSettings.PlayerOffsetMs);
        Assert.Equal("-300 ms", Settings.controlsController.tvOffset.text);

        world.Click("controlsLayout/frameRate:unlimited");
        Assert.Equal((AppSettings.FRAME_RATE_UNLIMITED, "unlimited"), (AppSettings.FrameRateMode, PlayerPrefs.GetString(PrefKey.FRAME_RATE_MODE)));
    }

    [Fact]
    public void A_calibration_pressed_40_ms_late_on_every_click_proposes_40_ms_and_stores_it_on_confirm()
    {
        var controls = Settings.controlsController;
        Settings.ShowControlsSetting();
        world.Click("controlsLayout/btnCalibrate");
        Assert.True(controls.calibrationLayout.activeSelf);
        // Millisecond frames, so the test can press when it means to.
        world.Host.FrameSeconds = 0.001;
        // Read only after the button has opened the calibration.
        var calibration = controls.calibration!;

        for (var beat = 0; beat < Keyfall.Rewards.OffsetCalibration.PressCount; beat++)
        {
            // Beat times are in milliseconds, so the clock in seconds is multiplied by 1000 before
            // comparing.
            var target = calibration.BeatTime(beat) + 40;
            while ((Platform.Timing.Time.realtimeSinceStartupAsDouble * 1000) + 1 < target) world.Host.Step();
            // Lane 3's key: any lane key counts.
            world.Host.KeyDown(Platform.Input.Key.J);
            world.Host.Step();
            // Released and stepped, so that the next beat brings a fresh press, not a key still
            // held.
            world.Host.KeyUp(Platform.Input.Key.J);
            world.Host.Step();
        }
        world.Host.FrameSeconds = 1.0 / 60.0;
        world.Host.Step();

        Assert.Equal("16 / 16", controls.tvCalibrationCount.text);
        Assert.All(controls.marks, m => Assert.True(m.gameObject.activeSelf));
        // The band of 2 ms either way absorbs the frame granularity of the presses.
        Assert.InRange(calibration.Proposal()!.Value, 38, 42);
        Assert.StartsWith("Proposed offset: +", controls.tvProposal.text, StringComparison.Ordinal);
        world.Click("calibrationLayout/btnConfirmOffset");

        Assert.InRange(PlayerPrefs.GetInt(PrefKey.PLAYER_OFFSET_MS), 38, 42);
        Assert.False(controls.calibrationLayout.activeSelf);
    }
}
