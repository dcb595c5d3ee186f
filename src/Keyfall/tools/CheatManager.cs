using Keyfall.Platform.Reactive;

namespace Keyfall.Tools;

/// <summary>Developer switches; the desktop's <c>--autoplay</c> turns auto-play on.</summary>
public sealed class CheatManager
{
    public static CheatManager INSTANCE = new();

    /// <summary>The auto-play line plays the song by itself while this is on.</summary>
    public readonly ObservableValue<bool> autoPlay = new(false);

    internal static void Reset() => INSTANCE = new CheatManager();
}
