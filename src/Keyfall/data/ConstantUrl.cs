using Keyfall.Data;

namespace Constant;

/// <summary>Outside links, supplied with the build in <c>keyfall.settings.json</c>.</summary>
public static class Url
{
    /// <summary>The game's fan page; empty in this build.</summary>
    public static readonly string FANPAGE = BuildSettings.Current.links.fanPage;

    /// <summary>A video page for song suggestions.</summary>
    public static readonly string SUGGEST = BuildSettings.Current.links.suggest;

    /// <summary>The game's own store page.</summary>
    public static readonly string PLAYSTORE = BuildSettings.Current.links.playStore;
}
