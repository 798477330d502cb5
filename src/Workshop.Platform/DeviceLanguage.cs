/*
 * Turns the locale text in the environment into one of a fixed set of English language names.
 * FromEnvironment passes the first locale variable that has a value to FromLocale, which cuts it
 * into language and region and looks up the language; the region counts only for Chinese.
 */
namespace Workshop.Platform;

/// <summary>Maps the operating system's locale to the platform's language names.</summary>
public static class DeviceLanguage
{
    public static string FromEnvironment()
    {
        // POSIX precedence: LC_ALL overrides LC_MESSAGES, which overrides LANG.
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            // The first non-empty value decides, even when it maps to "Unknown"; later variables
            // are then not tried.
            if (!string.IsNullOrEmpty(value)) return FromLocale(value);
        }
        return "English";
    }

    /// <summary>"sv_SE.UTF-8" is Swedish; "zh_TW" Traditional Chinese; C and POSIX are English.</summary>
    public static string FromLocale(string locale)
    {
        var code = locale.Split('.', '@')[0];
        var parts = code.Split('_', '-');
        var lang = parts[0].ToLowerInvariant();
        // The second part may be a script: "zh-Hant-TW" gives "HANT" here, so the Chinese case
        // also searches the whole code for "Hant", case-sensitively.
        var region = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
        return lang switch
        {
            "en" or "c" or "posix" or "" => "English",
            "sv" => "Swedish",
            "de" => "German",
            "fr" => "French",
            "es" => "Spanish",
            "it" => "Italian",
            "ko" => "Korean",
            "ru" => "Russian",
            "pt" => "Portuguese",
            "zh" => region is "TW" or "HK" or "MO" || code.Contains("Hant", StringComparison.Ordinal) ? "ChineseTraditional" : "ChineseSimplified",
            "ja" => "Japanese",
            "nl" => "Dutch",
            "da" => "Danish",
            "nb" or "nn" or "no" => "Norwegian",
            "fi" => "Finnish",
            "pl" => "Polish",
            "tr" => "Turkish",
            "ar" => "Arabic",
            "cs" => "Czech",
            "el" => "Greek",
            "he" => "Hebrew",
            "hu" => "Hungarian",
            "id" => "Indonesian",
            "th" => "Thai",
            "uk" => "Ukrainian",
            "vi" => "Vietnamese",
            _ => "Unknown",
        };
    }
}
