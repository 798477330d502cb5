using System.Globalization;

namespace Workshop.Platform;

/// <summary>
/// A call a clip makes at a time: an operation of a component on the animated object, by name,
/// with no argument or one whole number, number or text.
/// </summary>
public sealed record AnimationEvent(float Time, string Function, object? Argument = null)
{
    public override string ToString() => Argument switch
    {
        null => $"{Function}()",
        string s => $"{Function}(\"{s}\")",
        IFormattable f => $"{Function}({f.ToString(null, CultureInfo.InvariantCulture)})",
        _ => $"{Function}({Argument})",
    };
}
