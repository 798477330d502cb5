using System.Numerics;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>
/// Keeps a shared gradient material aligned with a moving joint: when the joint moves, the
/// gradient's "_Start" and "_End" follow its height, so everything drawn with the material stays
/// shaded from the joint. The material's first values come back when the component ends.
/// </summary>
public sealed class GradientLock : Component, IFrameUpdate
{
    public const string START = "_Start";
    public const string END = "_End";

    public SceneObject? joint;
    /// <summary>The name of the shared material the object is drawn with.</summary>
    public string material = "";
    private Transform? _jointTransform;
    private Transform _transform = null!;
    private GradientMaterial? _material;
    private readonly float[] _initialMaterialSettings = new float[2];
    private float _startOffset, _endOffset;
    private Vector3 _lastJointPosition;

    protected internal override void OnCreated() => _transform = Transform;

    protected internal override void OnFirstFrame()
    {
        _jointTransform = joint?.Transform;
        if (_jointTransform is null || material.Length == 0)
        {
            Log.Warning($"Quillhaven: {_transform.Object.Path} has a gradient lock without a joint or a material; its gradient stays put.");
            return;
        }
        _material = GradientMaterial.Get(material);
        _initialMaterialSettings[0] = _material.GetFloat(START);
        _initialMaterialSettings[1] = _material.GetFloat(END);
        var y0 = _jointTransform.Position.Y;
        // The joint's height counts twice in the offsets.
        _startOffset = 2 * y0 - _initialMaterialSettings[0];
        _endOffset = 2 * y0 - _initialMaterialSettings[1];
        _lastJointPosition = _jointTransform.Position;
    }

    public void OnFrame(float deltaTime)
    {
        if (_material is null || _jointTransform is null) return;
        var position = _jointTransform.Position;
        if (Vector3.Distance(position, _lastJointPosition) == 0) return;
        _material.SetFloat(START, position.Y + _startOffset);
        _material.SetFloat(END, position.Y + _endOffset);
        _lastJointPosition = position;
    }

    protected internal override void OnDestroyed()
    {
        if (_material is null) return;
        _material.SetFloat(START, _initialMaterialSettings[0]);
        _material.SetFloat(END, _initialMaterialSettings[1]);
    }
}
