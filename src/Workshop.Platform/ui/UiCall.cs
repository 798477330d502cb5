using System.Globalization;
using System.Reflection;

namespace Workshop.Platform;

/// <summary>
/// An operation a widget calls when it is used, as data: a component operation by name on a
/// target object, with a fixed argument or the widget's new value. A name nothing answers to is
/// logged with the object and the operation, and the game goes on.
/// </summary>
public sealed class UiCall
{
    public SceneObject? Target;
    public string Method = "";

    /// <summary>A fixed argument as text (a number, true or false, a word); null passes the widget's value.</summary>
    public string? Argument;

    public void Invoke(object? value)
    {
        if (Target is null || Target.IsDestroyed || string.IsNullOrEmpty(Method)) return;
        foreach (var component in Target.Components)
        {
            foreach (var m in component.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != Method) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) { m.Invoke(component, null); return; }
                if (ps.Length != 1) continue;
                if (Argument is not null && TryConvert(Argument, ps[0].ParameterType, out var arg)) { m.Invoke(component, [arg]); return; }
                if (Argument is null && (value is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(value))) { m.Invoke(component, [value]); return; }
            }
        }
        Log.Warning($"Widget call: {Target.Path} has no operation {Method}({Argument ?? value?.GetType().Name ?? ""})");
    }

    private static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f)) { value = f; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        return false;
    }

    public static void InvokeAll(List<UiCall>? calls, object? value)
    {
        if (calls is null) return;
        foreach (var c in calls.ToArray()) c.Invoke(value);
    }
}
