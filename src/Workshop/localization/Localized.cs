/*
 * Holds nine texts for each of ten languages in dictionaries that are built once, when the class
 * is initialised. GetLocalized reads the game language and the multilingual flag from Settings on
 * every call, lets TableFor pick a dictionary and looks the key up there; a key outside Keys
 * throws a KeyNotFoundException. A language change thus takes effect at the next call, but nothing
 * here announces it, so users such as DiplomaWindow have to ask again.
 */
using Workshop.Core;

namespace Workshop.Localizing;

/// <summary>
/// The built-in text tables of the diploma and the older settings window, one per game language.
/// Swedish and German stand on their own; the other languages have their own table only when
/// the game is multilingual, otherwise English.
/// </summary>
public static class Localized
{
    public const string SETTINGS_CHOOSE_LANGUAGE = "SETTINGS_CHOOSE_LANGUAGE";
    public const string SETTINGS_APPS = "SETTINGS_APPS";
    public const string SETTINGS_FAKE_OBJECTS = "SETTINGS_FAKE_OBJECTS";
    public const string SETTINGS_RESET = "SETTINGS_RESET";
    public const string SETTINGS_RESET_DESCRIPTION = "SETTINGS_RESET_DESCRIPTION";
    public const string SETTINGS_MUSIC = "SETTINGS_MUSIC";
    public const string DIPLOMA_TEXT1 = "DIPLOMA_TEXT_1";
    public const string DIPLOMA_TEXT2 = "DIPLOMA_TEXT_2";
    public const string DIPLOMA_TEXT3 = "DIPLOMA_TEXT_3";

    /// <summary>
    /// The order here is the order of the arguments in every Table call: the first text belongs to
    /// SETTINGS_CHOOSE_LANGUAGE, the ninth to DIPLOMA_TEXT3. A key added or moved here needs the
    /// same change in all ten tables. The array must also stay above them, since static fields are
    /// initialised from top to bottom and Table would otherwise find Keys null.
    /// </summary>
    private static readonly string[] Keys =
    [
        SETTINGS_CHOOSE_LANGUAGE, SETTINGS_APPS, SETTINGS_FAKE_OBJECTS, SETTINGS_RESET, SETTINGS_RESET_DESCRIPTION,
        SETTINGS_MUSIC, DIPLOMA_TEXT1, DIPLOMA_TEXT2, DIPLOMA_TEXT3,
    ];

    /// <summary>
    /// Fills the second place, SETTINGS_APPS, in each table but the Swedish and German ones, which
    /// have their own wording.
    /// </summary>
    private const string OtherProducts = "Show information about other products";

    private static readonly Dictionary<string, string> English = Table(
        "Choose language", OtherProducts, "Include fake objects to\nincrease difficulty", "Reset all progress",
        "(hold the button for 2 seconds)", "Music", "Diploma for amazing inventiveness", "for", "Amazing\nInventiveness");

    private static readonly Dictionary<string, string> Swedish = Table(
        "Välj språk", "Visa information om andra produkter", "Inkludera falska delar för att\nöka svårighetsgraden",
        "Nollställ alla uppfinningar", "(håll in knappen 2 sekunder)", "Musik", "Diplom för otrolig uppfinnighet", "för",
        "Otrolig\nUppfinnighet");

    private static readonly Dictionary<string, string> German = Table(
        "Sprache auswählen", "Informationen zu anderen produkten", "Mit falschen Gegenständen, um\nden Schwierigkeitsgrad zu erhöhen",
        "Alle fortschritte zurücksetzen", "(button 2 Sekunden lang gedrückt halten)", "Musik",
        "Auszeichnung für unglaublichen Erfindungsreichtum", "für", "Unglaublichen\nErfindungsreichtum");

    private static readonly Dictionary<string, string> French = Table(
        "Choisir la langue", OtherProducts, "Intégrez de faux objets pour\naugmenter la difficulté", "Réinitialiser la progression",
        "(maintenez la touche 2 secondes)", "Musique", "Diplôme de la superbe inventivité", "de la", "superbe\ninventivité");

    private static readonly Dictionary<string, string> Italian = Table(
        "Scegli la lingua", OtherProducts, "Includi falsi oggetti per\naumentare la difficoltà", "Reimposta tutti i progressi",
        "(tieni premuto il pulsante per 2 secondi)", "Musica", "Diploma di creatività fantastica", "di", "creatività\nfantastica");

    private static readonly Dictionary<string, string> Spanish = Table(
        "Elige idioma", OtherProducts, "Incluir objetos falsos para\nmás dificultad", "Borrar todo el progreso",
        "(mantén durante 2 segundos)", "Música", "Diploma de Inventiva Extraordinaria", "de", "Inventiva\nExtraordinaria");

    /// <summary>
    /// DiplomaWindow empties its three text lines for Korean, Russian and Chinese, so the last
    /// three texts do not show there; they must still be present to fill the nine places.
    /// </summary>
    private static readonly Dictionary<string, string> Korean = Table(
        "언어 선택", OtherProducts, "가짜 물체를 추가하여 난이도 높이기", "모든 진행상황 초기화", "(2초 간 버튼 누르고 있기)", "음악",
        "놀라운 창의력 학위", "창의력", "학위");

    private static readonly Dictionary<string, string> Russian = Table(
        "Выберите язык", OtherProducts, "Включает ложные предметы\nдля повышения сложности", "Сбросить весь прогресс",
        "(удерживайте кнопку в течение 2 секунд)", "Музыка", "Диплом за восхитительную изобретательность", "за",
        "восхитительную\nизобретательность");

    private static readonly Dictionary<string, string> Portuguese = Table(
        "Escolher idioma", OtherProducts, "Incluir objetos falsos para\naumentar a dificuldade", "Recomeçar do zero",
        "(mantenha o botão pressionado por 2 segundos)", "Música", "Diploma por impressionante criatividade", "por",
        // The old table read "criatividadet", a stray letter at the end of the word.
        "impressionante\ncriatividade");

    private static readonly Dictionary<string, string> Chinese = Table(
        "選擇語言", OtherProducts, "包含假物件來增加難度", "重設所有進度", "（按住按鈕 2 秒鐘）", "音樂", "傑出創意證書", "傑出創意證書", "傑出創意證書");

    /// <summary>
    /// Pairs texts with Keys by position. Fewer than nine texts end in an IndexOutOfRangeException
    /// while the class initialises, which makes the whole class unusable; texts after the ninth are
    /// ignored.
    /// </summary>
    private static Dictionary<string, string> Table(params string[] texts)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < Keys.Length; i++) table[Keys[i]] = texts[i];
        return table;
    }

    /// <summary>The text of a key in the current game language. Only the nine keys above exist.</summary>
    public static string GetLocalized(string key) => TableFor(Settings.languageUsed, Settings.MULTILINGUAL)[key];

    /// <summary>
    /// Takes both settings as arguments, so the choice depends on nothing else. For fr, baseTable
    /// is first English; with multilingual false that is returned, with true the second switch
    /// gives French. For sv the second switch has no arm of its own and falls back to baseTable, so
    /// Swedish comes out either way.
    /// </summary>
    internal static Dictionary<string, string> TableFor(Settings.Language language, bool multilingual)
    {
        var baseTable = language switch
        {
            Settings.Language.de => German,
            Settings.Language.sv => Swedish,
            _ => English,
        };
        if (!multilingual) return baseTable;
        return language switch
        {
            Settings.Language.fr => French,
            Settings.Language.es => Spanish,
            Settings.Language.it => Italian,
            Settings.Language.kr => Korean,
            Settings.Language.ru => Russian,
            Settings.Language.br => Portuguese,
            Settings.Language.cn => Chinese,
            _ => baseTable,
        };
    }
}
