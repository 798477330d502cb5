using System.Globalization;

namespace Workshop.Invention;

/// <summary>
/// The "|"-separated parameter texts of the sound operations that animation clips call, such as
/// "1|0|0.5": a whole-number index first, then numbers with a point as the decimal separator,
/// whatever the device's language.
/// </summary>
internal static class AnimationEventText
{
    /// <summary>The index and the numbers after it; false for an empty text, too few fields or a field that is no number.</summary>
    public static bool TryParse(string? text, int minimumFields, out int index, out float[] numbers)
    {
        index = 0;
        numbers = [];
        if (string.IsNullOrEmpty(text)) return false;
        var fields = text.Split('|');
        if (fields.Length < minimumFields) return false;
        if (!int.TryParse(fields[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out index)) return false;
        numbers = new float[fields.Length - 1];
        for (var i = 1; i < fields.Length; i++)
            if (!float.TryParse(fields[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i - 1])) return false;
        return true;
    }
}
