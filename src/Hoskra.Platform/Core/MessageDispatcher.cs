using System.Collections.Concurrent;
using System.Reflection;

namespace Hoskra.Platform;

/// <summary>Delivers named messages with at most one argument by reflection, with a per-type cache.</summary>
internal static class MessageDispatcher
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? FindMethod(Type type, string name)
        => Cache.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) return m;
            return null;
        });

    /// <summary>
    /// Compiles the cache's code at a scene load: the first message of a run is otherwise paid for in
    /// play (the first chest, 1-2 ms). Caches only a miss no caller can ask for.
    /// </summary>
    public static void WarmUp() => FindMethod(typeof(Component), "");

    public static void Deliver(SceneObject target, string message, object? arg)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            var m = FindMethod(c.GetType(), message);
            if (m == null) continue;
            var ps = m.GetParameters();
            object?[]? args = null;
            if (ps.Length == 1)
            {
                var pt = ps[0].ParameterType;
                object? value = arg;
                if (value != null && !pt.IsInstanceOfType(value))
                {
                    try { value = Convert.ChangeType(value, pt, System.Globalization.CultureInfo.InvariantCulture); }
                    catch (Exception) { target.Engine.Log.LogWarning($"message {message}: argument {arg} does not fit {pt.Name}"); continue; }
                }
                else if (value == null && pt.IsValueType) value = Activator.CreateInstance(pt);
                args = new[] { value };
            }
            try
            {
                var result = m.Invoke(c, args);
                if (result is System.Collections.IEnumerator e && c.IsActiveAndEnabled) c.StartRoutine(e);
            }
            catch (TargetInvocationException ex)
            {
                target.Engine.Log.LogFault($"message {message} on {c}: {ex.InnerException?.Message}");
            }
        }
    }
}
