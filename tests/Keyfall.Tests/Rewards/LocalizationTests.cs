/*
 * Checks how the game picks, stores and restores its language and looks up texts, using small
 * string tables written to a temporary folder. Restart stands for a new process: it installs a
 * fresh settings package for a given system culture, then resets and initialises the static
 * accessor. The preference store outlives a restart and logs its writes, so tests can tell a
 * language that was merely loaded from one that was saved. The last test reads the repository
 * itself and compares the keys in the source with the shipped English table.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Keyfall.Platform.Localization;
using Keyfall.Platform.Storage;
using Keyfall.Tests.Data;
using Keyfall.Tools;
using L10n = Keyfall.Rewards.Localization;

namespace Keyfall.Tests.Rewards;

// Alone: the string tables and the chosen language are one for the process.
[Collection(ProcessStateCollection.Name)]
public sealed partial class LocalizationTests : IDisposable
{
    private readonly TempFolder folder = new("keyfall-l10n-");
    /// <summary>
    /// Logs each write as key=value, which lets a test assert that nothing was stored.
    /// </summary>
    private readonly RecordingPreferenceStore prefs = new();

    public LocalizationTests()
    {
        // Only English has high_score, so the other two tables can show the fallback for a missing
        // text.
        File.WriteAllText(folder["strings.en.json"], """{"loading_":"Loading","high_score":"High score"}""");
        File.WriteAllText(folder["strings.vi.json"], """{"loading_":"Đang tải"}""");
        File.WriteAllText(folder["strings.fr.json"], """{"loading_":"Chargement"}""");
        ProcessState.ResetForTests();
        // Has to come before Restart, as Init reads the saved language from this store.
        PlayerPrefs.Use(prefs);
        Restart("en-US");
    }

    public void Dispose()
    {
        ProcessState.ResetForTests();
        folder.Dispose();
    }

    /// <summary>A new process: a fresh package that reads the system language, and the accessor initialised.</summary>
    private LocalizationSettings Restart(string systemCulture)
    {
        var package = new LocalizationSettings(folder.Path, CultureInfo.GetCultureInfo(systemCulture));
        LocalizationSettings.Use(package);
        L10n.Reset();
        L10n.Init();
        return package;
    }

    /// <summary>
    /// The culture vi-VN selects the vi table. A key missing there falls back to English, and a key
    /// missing everywhere is returned as it is.
    /// </summary>
    [Fact]
    public void A_fresh_install_keeps_the_system_language_and_stores_nothing()
    {
        Restart("vi-VN");

        Assert.Equal("vi", L10n.localizationSettings.SelectedLocale.Code);
        Assert.Equal("Đang tải", L10n.Get("loading_"));
        Assert.Equal("High score", L10n.Get("high_score"));
        Assert.Equal("no_such_key", L10n.Get("no_such_key"));
        Assert.Empty(prefs.Writes);
    }

    /// <summary>
    /// Repeats the choice by code and then by locale object; neither repeat may raise a change or
    /// write again.
    /// </summary>
    [Fact]
    public void Choosing_a_language_stores_it_once_and_raises_one_change()
    {
        var changes = new List<string>();
        L10n.localizationSettings.SelectedLocaleChanged += l => changes.Add(l.Code);

        L10n.SetLocalized("fr", false);
        L10n.SetLocalized("fr", false);
        L10n.SetLocalized(L10n.localizationSettings.GetLocale("fr")!, false);

        Assert.Equal(["fr"], changes);
        Assert.Equal(["locale=fr"], prefs.Writes);
        Assert.Equal("Chargement", L10n.Get("loading_"));
    }

    [Fact]
    public void The_saved_language_comes_back_after_a_restart_without_being_stored_again()
    {
        L10n.SetLocalized("vi", false);
        // Clears only the log, not the saved value, so any write seen afterwards comes from the
        // restart. The system culture is French below, which proves that the saved vi wins.
        prefs.Writes.Clear();

        var package = Restart("fr-FR");

        Assert.Equal("vi", package.SelectedLocale.Code);
        Assert.Empty(prefs.Writes);
    }

    /// <summary>
    /// The system language differs from the English the constructor started with, so the result
    /// must come from this restart.
    /// </summary>
    [Theory]
    [InlineData("de")] // no table
    [InlineData("")]
    public void A_saved_code_without_a_table_leaves_the_start_up_language(string saved)
    {
        prefs.SetString(L10n.LOCALE_KEY, saved);

        Assert.Equal("fr", Restart("fr-FR").SelectedLocale.Code);
    }

    /// <summary>
    /// No table exists for de, so the call has to leave both the selection and the store alone.
    /// </summary>
    [Fact]
    public void Choosing_a_language_without_a_table_changes_and_stores_nothing()
    {
        L10n.SetLocalized("de", false);

        Assert.Equal("en", L10n.localizationSettings.SelectedLocale.Code);
        Assert.Empty(prefs.Writes);
    }

    [Fact]
    public void The_shipped_english_table_has_a_text_for_every_key_the_game_asks_for()
    {
        var root = RepositoryRoot.Find();
        var english = JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(root, "Assets", "Resources", "Localization", "strings.en.json")))!;
        var asked = Directory.EnumerateFiles(Path.Combine(root, "src", "Keyfall"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(file => GetCall().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value))
            .Distinct()
            .ToList();

        // Assert.All passes on an empty list, so a known key is required first; a wrong folder or
        // a pattern that matches nothing would otherwise go unnoticed.
        Assert.Contains("err_fail_to_download_song", asked);
        Assert.All(asked, key => Assert.False(string.IsNullOrWhiteSpace(english.GetValueOrDefault(key)), $"no English text for '{key}'"));
    }

    /// <summary>
    /// Captures keys written as plain string literals in the call. Keys held in variables or built
    /// at run time are not found, so this test does not cover them.
    /// </summary>
    [GeneratedRegex("""Localization\.Get\("([^"]+)"\)""")]
    private static partial Regex GetCall();
}
