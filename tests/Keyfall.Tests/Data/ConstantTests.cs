/*
 * Checks the fixed paths in Constant, and that its links and ad units match the settings file that
 * lies beside the test binaries. The second test also guards the content of that shipped file.
 */
using Keyfall.Data;

namespace Keyfall.Tests.Data;

public sealed class ConstantTests
{
    [Fact]
    public void List_files_sit_directly_in_one_folder_without_extensions()
    {
        string[] files = [Constant.Path.SONG_INFO_FILE_PATH, Constant.Path.THEME_INFO_FILE_PATH, Constant.Path.FAVORITE_SONG_IDS_FILE_PATH];
        // The folder is cut from the first path and then required of all three, so a list file
        // moved elsewhere fails the comparison.
        var folder = files[0][..files[0].LastIndexOf('/')];

        Assert.Equal([folder + "/SongInfo", folder + "/ThemeInfo", folder + "/Favorite"], files);
        Assert.True(Path.IsPathRooted(folder));
        Assert.False(folder.EndsWith('/'));
    }

    [Fact]
    public void Links_and_ad_units_come_from_the_settings_file_shipped_beside_the_binaries()
    {
        var shipped = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName));

        Assert.Equal(shipped.links.playStore, Constant.Url.PLAYSTORE);
        Assert.Equal(shipped.links.suggest, Constant.Url.SUGGEST);
        Assert.Equal("", Constant.Url.FANPAGE);
        Assert.Equal(shipped.ads.interstitialUnit, Constant.Key.AD_ID_INTERSTITIAL);
        Assert.Equal(shipped.ads.rewardedUnit, Constant.Key.AD_ID_REWARD);
        // The format is checked as well, since two empty values would pass the equality above.
        Assert.Matches(@"^ca-app-pub-\d{16}/\d{10}$", Constant.Key.AD_ID_INTERSTITIAL);
        Assert.Matches(@"^ca-app-pub-\d{16}/\d{10}$", Constant.Key.AD_ID_REWARD);
        Assert.StartsWith("https://", Constant.Url.PLAYSTORE, StringComparison.Ordinal);
        // Shipped settings must have test ads off and no remote configuration address.
        Assert.False(shipped.ads.useTestAds);
        Assert.Null(shipped.analytics.remoteConfigUrl);
    }
}
