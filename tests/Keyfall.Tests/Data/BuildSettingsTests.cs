/*
 * Checks how BuildSettings turns JSON text into settings: whatever is left out, set to null or
 * missing with the whole file takes its default, while malformed text raises an
 * InvalidDataException. The tests go through Parse with literal text, or through Load for a path
 * that does not exist.
 */
using Keyfall.Data;

namespace Keyfall.Tests.Data;

public sealed class BuildSettingsTests
{
    [Fact]
    public void A_partial_file_keeps_the_defaults_of_what_it_leaves_out()
    {
        var settings = BuildSettings.Parse("""
            {
              // comments and trailing commas are allowed in a hand-edited file
              "device": { "apiLevel": 22, },
              "ads": { "houseAds": { "fill": false } },
              "analytics": { "remoteConfigUrl": "http://127.0.0.1:8080/values.json" }
            }
            """);

        Assert.Equal(22, settings.device.apiLevel);
        Assert.Equal("Keyfall", settings.device.productName);
        Assert.False(settings.ads.houseAds.fill);
        // houseAds is present but names only fill, so defaults apply to single values inside a
        // section and not just to whole sections.
        Assert.Equal(5, settings.ads.houseAds.rewardedCountdownSeconds);
        Assert.Equal("http://127.0.0.1:8080/values.json", settings.analytics.remoteConfigUrl);
        Assert.True(settings.analytics.enabled);
        Assert.Equal("", settings.links.fanPage);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults()
    {
        using var folder = new TempFolder();
        // Neither the file nor its folder exists.
        var settings = BuildSettings.Load(folder["absent/" + BuildSettings.FileName]);
        Assert.Equal(34, settings.device.apiLevel);
        Assert.Null(settings.analytics.remoteConfigUrl);
    }

    /// <summary>
    /// Covers a value of the wrong type, an array at the root, text that breaks off, and a bare
    /// null, which is valid JSON but holds no settings.
    /// </summary>
    [Theory]
    [InlineData("{ \"device\": { \"apiLevel\": \"high\" } }")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"device\": ")]
    [InlineData("null")]
    public void A_malformed_file_is_an_error_naming_the_file(string json)
    {
        // The path only names the source in the message; the text to parse is passed in directly.
        var error = Assert.Throws<InvalidDataException>(() => BuildSettings.Parse(json, "/opt/keyfall/keyfall.settings.json"));
        Assert.StartsWith("/opt/keyfall/keyfall.settings.json", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Sections_set_to_null_fall_back_to_their_defaults()
    {
        var settings = BuildSettings.Parse("""{ "links": null, "ads": { "houseAds": null }, "device": null }""");
        Assert.Equal(34, settings.device.apiLevel);
        Assert.True(settings.ads.houseAds.fill);
        Assert.Equal("", settings.links.fanPage);
    }
}
