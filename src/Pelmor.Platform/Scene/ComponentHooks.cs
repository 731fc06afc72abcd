using System.Collections.Concurrent;
using System.Reflection;

namespace Pelmor.Platform.Scene;

/// <summary>
/// Which per-frame hooks a component type overrides. Most components of a scene (images, texts,
/// spots) have none, and calling a thousand empty hooks twice a frame costs more than the game.
/// </summary>
internal static class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, (bool update, bool fixedUpdate)> Known = new();

    public static (bool update, bool fixedUpdate) Of(Type type) => Known.GetOrAdd(type, static t =>
        (Overrides(t, "Update"), Overrides(t, "FixedUpdate")));

    private static bool Overrides(Type type, string hook)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var method = type.GetMethod(hook, flags, Type.EmptyTypes);
        return method == null || method.DeclaringType != typeof(Component);
    }
}
