using System.Numerics;
using Workshop.Core;
using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>
/// The finale after the bonus invention: the balloon flies while the music plays, then the
/// narrator walks in from beyond the right edge with his diploma speech, and near its end the
/// diploma slides in; its tap leads back to the menu. On an object of the scene "Finale".
/// </summary>
public sealed class FinaleLogic : Component
{
    /// <summary>The finale plays on its own this long before the narrator comes.</summary>
    public const float SPEECH_DELAY = 30f;
    /// <summary>The diploma starts coming in this long before the speech ends.</summary>
    public const float DIPLOMA_LEAD = 2f;
    public const string DIPLOMA_PARENT_NAME = "diplomaParent";
    public static readonly Vector3 BrommelStart = new(0, 0, -800);
    public static readonly Vector3 DiplomaParentPosition = new(0, 0, -870);

    private SceneObject? _brommelObj;
    private Brommel? _brommel;
    private SceneObject? _diplomaWindow;
    private DiplomaWindow? _diplomaWindowScript;

    public SceneObject? DiplomaWindowObject => _diplomaWindow;
    public DiplomaWindow? DiplomaWindowScript => _diplomaWindowScript;
    public Brommel? Narrator => _brommel;

    protected internal override void OnCreated()
    {
        CreateBrommel();
        StartSequence(FinaleSequence());
        CreateDiplomaWindow();
    }

    private SceneObject? Instantiate(string template)
    {
        var t = World.Resources.Load<Template>(template);
        if (t is null)
        {
            Log.Error($"FinaleLogic: the template \"{template}\" is missing");
            return null;
        }
        var obj = World.Instantiate(t);
        if (obj is not null) obj.Name = template;
        return obj;
    }

    private void CreateBrommel()
    {
        var d = World.MainCamera?.ViewportToWorldPoint(Vector3.One).X ?? 0f;
        Log.Info("screenEdgeX: " + d);
        var parent = Instantiate(Settings.ResourceTemplates.Brommel);
        if (parent is null) return;
        _brommelObj = parent.FindChild("Brommel");
        var e = _brommelObj?.GetComponent<BoxCollider>()?.Bounds.Extents.X ?? 0f;
        parent.Transform.Position = BrommelStart + new Vector3(d + 2.1f * e, 0, 0);
        _brommel = _brommelObj?.GetComponent<Brommel>();
        if (_brommel is null) Log.Warning("FinaleLogic: the narrator template has no Brommel on \"Brommel\"; nobody gives the diploma speech");
    }

    private IEnumerator<Wait> FinaleSequence()
    {
        yield return Wait.Seconds(SPEECH_DELAY);
        _brommel?.FinaleDiploma();
        var speech = Sound.GetLocalized(Sound.DIPLOMA_1)?.Length ?? 0f;
        yield return Wait.Seconds(speech - DIPLOMA_LEAD);
        _diplomaWindowScript?.Appear();
    }

    private void CreateDiplomaWindow()
    {
        _diplomaWindow = Instantiate(Settings.ResourceTemplates.DiplomaWindow);
        if (_diplomaWindow is null) return;
        _diplomaWindowScript = _diplomaWindow.AddComponent<DiplomaWindow>();
        var parent = World.CreateObject(DIPLOMA_PARENT_NAME);
        parent.Transform.Position = DiplomaParentPosition;
        _diplomaWindow.Transform.SetParent(parent.Transform, keepWorldPosition: true);
        _diplomaWindowScript.usesFadeScreen = false;
    }
}
