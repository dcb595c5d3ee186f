using System.Reflection;
using Keyfall.Platform.Hosting;

namespace Keyfall.Gameplay;

/// <summary>
/// Calls into process-wide components that later screens bring (the shared dialogs). The call stays where the
/// game's rules put it and finds the component's published instance by name; while it is missing the call is skipped.
/// </summary>
internal static class LaterStatics
{
    public static void Call(string typeName, string operation) => Get<object?>(typeName, operation, null);

    /// <summary>The operation's result, or <paramref name="fallback"/> while the component is missing.</summary>
    public static TResult Get<TResult>(string typeName, string operation, TResult fallback)
    {
        var type = typeof(LaterStatics).Assembly.GetType(typeName);
        var instance = type?.GetField("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
            ?? type?.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        var method = instance?.GetType().GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, null, Type.EmptyTypes, null);
        if (method == null)
        {
            Log.Info($"{typeName}.{operation} is not there yet; call skipped.");
            return fallback;
        }
        return method.Invoke(instance, null) is TResult result ? result : fallback;
    }
}
