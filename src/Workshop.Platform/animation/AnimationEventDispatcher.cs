using System.Reflection;

namespace Workshop.Platform;

/// <summary>
/// Finds and calls the operation an animation event names: an instance method, public or not, of
/// that name on each component of the object, taking nothing or one int, float or string that
/// the argument fits (a whole number also fits a float). Lookups are cached per component type.
/// </summary>
internal static class AnimationEventDispatcher
{
    private static readonly Dictionary<(Type, string, Type?), MethodInfo?> Cache = [];

    /// <summary>Calls the event on every component that offers it; false when none does.</summary>
    public static bool Invoke(SceneObject obj, AnimationEvent e, string clipFile)
    {
        var found = false;
        foreach (var component in obj.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            var method = Find(component.GetType(), e.Function, e.Argument);
            if (method is null) continue;
            found = true;
            var parameters = method.GetParameters();
            object?[] args = parameters.Length == 0 ? [] : [Convert(e.Argument, parameters[0].ParameterType)];
            try { method.Invoke(component, args); }
            catch (TargetInvocationException ex)
            {
                Log.Error($"{clipFile}: event {e} at {e.Time}s on {obj.Path} failed: {ex.InnerException ?? ex}");
            }
        }
        return found;
    }

    private static MethodInfo? Find(Type type, string name, object? argument)
    {
        var key = (type, name, argument?.GetType());
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var cached)) return cached;
            var method = Search(type, name, argument);
            Cache[key] = method;
            return method;
        }
    }

    private static MethodInfo? Search(Type type, string name, object? argument)
    {
        // Best fit first: the argument's own type, then a float for a whole number, then no parameter.
        Type?[] wanted = argument switch
        {
            null => [null],
            int => [typeof(int), typeof(float), null],
            float => [typeof(float), null],
            _ => [typeof(string), null],
        };
        var candidates = new List<MethodInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            candidates.AddRange(t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == name && !m.IsGenericMethodDefinition));
        foreach (var want in wanted)
        {
            var hit = candidates.FirstOrDefault(m => m.GetParameters() switch
            {
                [] => want is null,
                [var p] => p.ParameterType == want,
                _ => false,
            });
            if (hit is not null) return hit;
        }
        return null;
    }

    private static object? Convert(object? argument, Type parameterType) =>
        parameterType == typeof(float) && argument is int i ? (float)i : argument;
}
