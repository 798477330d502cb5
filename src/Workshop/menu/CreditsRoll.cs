using System.Numerics;
using Workshop.Platform;
using Workshop.Localizing;

namespace Workshop.Menu;

/// <summary>
/// The credits: one text line per key in the current language, rolling slowly upwards and
/// starting again from below once the last line has passed the top. A key ending in "Header"
/// is a heading (bigger, brass, with space above it); an empty key is a blank line.
/// Scene data: <c>lines</c> (text keys), <c>speed</c> (world units a second), <c>lineSize</c>,
/// <c>headerSize</c>, <c>top</c> and <c>bottom</c> (the local heights where the roll leaves and enters),
/// <c>headings</c> (more heading keys), <c>clipArea</c> (the path of an object with a ClipArea).
/// </summary>
public sealed class CreditsRoll : Component, IFrameUpdate
{
    public const string HEADER_SUFFIX = "Header";
    public static readonly Color LineColor = new(0.984f, 0.953f, 0.882f, 1);
    public static readonly Color HeaderColor = new(0.941f, 0.788f, 0.416f, 1);

    public List<string> lines = [];
    /// <summary>Keys drawn as headings though their names do not end in "Header".</summary>
    public List<string> headings = [];
    public float speed = 0.6f;
    public float lineSize = 0.3f;
    public float headerSize = 0.46f;
    public float top = 4.5f;
    public float bottom = -4.5f;
    /// <summary>Cuts the lines to the board, so they never roll over the home button.</summary>
    public ClipArea? clipArea;

    private readonly List<(string Key, TextMesh Mesh)> _texts = [];
    private SceneObject? _roll;
    private float _height;
    private bool _subscribed;

    public SceneObject? Roll => _roll;
    public float Height => _height;
    public IReadOnlyList<(string Key, TextMesh Mesh)> Texts => _texts;

    protected internal override void OnCreated()
    {
        _roll = World.CreateObject("Roll", Transform);
        var y = 0f;
        foreach (var key in lines)
        {
            var header = key.EndsWith(HEADER_SUFFIX, StringComparison.Ordinal) || headings.Contains(key);
            var size = header ? headerSize : lineSize;
            if (header && y < 0) y -= lineSize;
            y -= size * 0.6f;
            var line = World.CreateObject(key.Length == 0 ? "Blank" : key, _roll.Transform);
            line.Transform.LocalPosition = new Vector3(0, y, 0);
            var mesh = line.AddComponent<TextMesh>();
            clipArea?.Add(mesh);
            mesh.FontSize = size;
            mesh.Color = header ? HeaderColor : LineColor;
            _texts.Add((key, mesh));
            y -= size * 0.6f;
        }
        _height = -y;
        Localize();
        LocalizationEventManager.onLanguageChangedEvent += OnLanguageChanged;
        _subscribed = true;
        // The first lines show at once; later passes enter from below.
        _roll.Transform.LocalPosition = new Vector3(0, top - headerSize, 0);
    }

    private void OnLanguageChanged(SystemLanguage language) => Localize();

    private void Localize()
    {
        foreach (var (key, mesh) in _texts)
        {
            if (key.Length == 0) continue;
            var text = Localization.Instance.Localize(key);
            if (text is null) Log.Warning($"CreditsRoll on {Object.Path}: there is no text \"{key}\"");
            mesh.Text = text ?? "";
        }
    }

    public void OnFrame(float deltaTime)
    {
        if (_roll is null) return;
        var p = _roll.Transform.LocalPosition;
        p.Y += speed * deltaTime;
        // The last line has left at the top: the roll comes round from below.
        if (p.Y - _height > top) p.Y = bottom;
        _roll.Transform.LocalPosition = p;
    }

    protected internal override void OnDestroyed()
    {
        if (_subscribed) LocalizationEventManager.onLanguageChangedEvent -= OnLanguageChanged;
        _subscribed = false;
    }
}
