using Keyfall.Platform.Reactive;

namespace Keyfall.Tools;

// The developer switches, declared here until the developer tools bring their own.
public sealed class CheatManager
{
    public static readonly CheatManager INSTANCE = new();

    public ObservableValue<bool> autoPlay = new(false);
}
