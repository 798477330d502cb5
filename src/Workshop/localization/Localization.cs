/*
 * Keeps one language's texts in a dictionary for the current game world and looks them up by key.
 * The first use of Instance creates the service and runs Init, which picks a language from the
 * preferences or the device and passes it to SetLanguage. SetLanguage replaces the texts, saves
 * the choice and announces it only after TryRead has succeeded, so a file that does not parse
 * changes nothing.
 */
using System.Xml;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Localizing;

/// <summary>
/// The XML text service: holds the texts of one text language, loaded from
/// "Localization/Quillhaven/" + language name + "/strings". A missing file falls back to English;
/// a missing English file leaves the previous texts in place.
/// </summary>
public sealed class Localization
{
    public const string LOCALIZATION_FILE_NAME_NO_FILENDING = "/strings";
    /// <summary>
    /// Holds a SystemLanguage name such as "Swedish", while the game's own key below holds short
    /// codes such as "sv".
    /// </summary>
    public const string PP_LANGUAGE_KEY = "BC2_LOCALIZATION";
    private const string FOLDER = "Localization/Quillhaven/";
    private const string GAME_LANGUAGE_KEY = "ZK3_SETTING_Language";

    private static readonly object padlock = new();

    private readonly Dictionary<string, string> xmlMemory = new(StringComparer.Ordinal);
    /// <summary>
    /// Set only after a successful load, so after a fallback it reads English, not the language
    /// asked for.
    /// </summary>
    private SystemLanguage _currentLanguage;
    private readonly SystemLanguage _defaultLanguage = SystemLanguage.English;

    private Localization() { }

    public static Localization Instance
    {
        get
        {
            var game = GameWorld.Current;
            lock (padlock)
            {
                if (game.Localization is null)
                {
                    // Stored before Init runs, because Init can raise the language event: a
                    // handler that asks for Instance on the same thread re-enters the lock and
                    // gets this object instead of creating another.
                    game.Localization = new Localization();
                    game.Localization.Init();
                }
                return game.Localization;
            }
        }
    }


    public SystemLanguage CurrentLanguage => _currentLanguage;
    public SystemLanguage DefaultLanguage => _defaultLanguage;

    public void Init()
    {
        var world = World.Current;
        var prefs = world.Preferences;
        var defaultName = world.Device.Language;
        // The short code counts only until SetLanguage has saved a name under the newer key. A
        // code not listed, such as "fr", keeps the device language.
        if (prefs.HasKey(GAME_LANGUAGE_KEY) && !prefs.HasKey(PP_LANGUAGE_KEY))
        {
            Log.Info("This should only show up in upgrades.");
            defaultName = prefs.GetString(GAME_LANGUAGE_KEY, "en") switch
            {
                "en" => "English",
                "sv" => "Swedish",
                "de" => "German",
                _ => defaultName,
            };
        }
        // A saved name wins over the default. TryParse also accepts digits such as "999", hence
        // the IsDefined check below.
        var name = prefs.GetString(PP_LANGUAGE_KEY, defaultName);
        // A name the platform does not know falls back to the default language's file.
        SetLanguage(Enum.TryParse<SystemLanguage>(name, false, out var language) && Enum.IsDefined(language) ? language : SystemLanguage.Unknown);
    }

    public void SetLanguage(SystemLanguage language)
    {
        var world = World.Current;
        var path = FOLDER + language + LOCALIZATION_FILE_NAME_NO_FILENDING;
        var asset = world.Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            // Ends the recursion: the fallback below calls this method with the default language,
            // which would otherwise repeat forever when that file is missing.
            if (language == _defaultLanguage)
            {
                Log.Info("XML PATH: " + path);
                Log.Error("Localization: Missing xml for default language : " + language);
                return;
            }
            SetLanguage(_defaultLanguage);
            return;
        }
        // The entries are read into a separate list first, so the old texts are cleared only once
        // new ones are ready.
        if (!TryRead(asset, out var entries)) return;
        xmlMemory.Clear();
        // The indexer lets the last of two equal keys win, where Add would throw.
        foreach (var (key, text) in entries) xmlMemory[key] = text;
        _currentLanguage = language;
        world.Preferences.SetString(PP_LANGUAGE_KEY, language.ToString());
        // Raised last, so handlers already find the new texts and language.
        LocalizationEventManager.ThrowLanguageChangedEvent(language);
    }

    /// <summary>Reads the first "localizations" element: each child's first attribute is a key, its inner text the text.</summary>
    private static bool TryRead(TextAsset asset, out List<(string Key, string Text)> entries)
    {
        entries = [];
        try
        {
            // A DOCTYPE makes the reader throw an XmlException, which is reported below as a file
            // that does not parse.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(asset.Text), settings);
            var doc = new XmlDocument { XmlResolver = null };
            doc.Load(reader);
            var root = doc.GetElementsByTagName("localizations").Cast<XmlElement>().FirstOrDefault();
            if (root is null)
            {
                Log.Error($"Localization: {asset.ResourcePath} has no \"localizations\" element.");
                return false;
            }
            // Comments and whitespace between the entries are not elements and are passed over.
            foreach (var node in root.ChildNodes.OfType<XmlElement>())
            {
                if (node.Attributes.Count == 0)
                {
                    Log.Warning($"Localization: {asset.ResourcePath}: an entry <{node.Name}> has no key attribute; skipped.");
                    continue;
                }
                // The attribute's name does not matter: <text id="ok">Yes</text> gives the key
                // "ok" and the text "Yes".
                entries.Add((node.Attributes[0].Value, node.InnerText));
            }
            return true;
        }
        catch (XmlException e)
        {
            Log.Error($"Localization: {asset.ResourcePath} does not parse: {e.Message}");
            return false;
        }
    }

    /// <summary>The text of a key; null for an unknown key, "????????" for an empty text.</summary>
    public string? Localize(string key)
    {
        if (!xmlMemory.TryGetValue(key, out var text)) return null;
        return text.Length == 0 ? "????????" : text;
    }

    /// <summary>
    /// The enum member's name is the key, so renaming a member changes which text is found.
    /// </summary>
    public string? Localize(LocalizationKeys key) => Localize(key.ToString());

    /// <summary>
    /// True for an empty text too, where Localize gives the question marks.
    /// </summary>
    public bool HasLocalizationKey(string key) => xmlMemory.ContainsKey(key);

    /// <summary>
    /// "INVALID" takes index 0 even when no texts are loaded, so the loaded keys start at index 1.
    /// </summary>
    public string[] GetLocalizationKeys() => ["INVALID", .. xmlMemory.Keys];
}
