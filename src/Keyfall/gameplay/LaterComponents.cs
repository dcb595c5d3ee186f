using System.Reflection;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Scenes;

namespace Keyfall.Gameplay;

/// <summary>
/// Calls into components that later screens bring (the theme shop, the matchmaking panel, the battle view).
/// The play screen keeps its calls where its rules put them and reaches the component by the operation's name,
/// so a component plugs in by being set in the screen layout; while a field is empty the call is skipped.
/// </summary>
internal static class LaterComponents
{
    public static void Call(Component? target, string operation)
    {
        if (target == null) return;
        Invoke(target, operation, []);
    }

    public static void Call<T>(Component? target, string operation, T argument)
    {
        if (target == null) return;
        Invoke(target, operation, [argument]);
    }

    public static void Call<T1, T2>(Component? target, string operation, T1 first, T2 second)
    {
        if (target == null) return;
        Invoke(target, operation, [first, second]);
    }

    public static void Call<T1, T2, T3>(Component? target, string operation, T1 first, T2 second, T3 third)
    {
        if (target == null) return;
        Invoke(target, operation, [first, second, third]);
    }

    /// <summary>The result of an operation, or <paramref name="fallback"/> while the component is missing.</summary>
    public static TResult Get<TResult>(Component? target, string operation, TResult fallback)
    {
        if (target == null) return fallback;
        return Invoke(target, operation, []) is TResult result ? result : fallback;
    }

    private static object? Invoke(Component target, string operation, object?[] arguments)
    {
        var method = target.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public, null, TypesOf(arguments), null);
        if (method == null)
        {
            Log.Warn($"{target.GetType().Name} has no operation {operation} taking {arguments.Length} values; call skipped.");
            return null;
        }
        // The one call by name left in the game: it goes once the later components are typed fields.
#pragma warning disable RS0030
        return method.Invoke(target, arguments);
#pragma warning restore RS0030
    }

    private static Type[] TypesOf(object?[] arguments)
    {
        var types = new Type[arguments.Length];
        for (var i = 0; i < arguments.Length; i++) types[i] = arguments[i]?.GetType() ?? typeof(object);
        return types;
    }
}
