using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>
/// Keeps at least a given world area in view on the camera it sits on: 1,424 units across a
/// 16:9 area (801 high), so the narrator and the cat placed at its edges stand clear of the
/// icons and the arrows; screens narrower than 16:9 (a 4:3 tablet) see more wall above and
/// below instead of less beside the board.
/// </summary>
public sealed class MinimumViewSize : Component, IFrameUpdate
{
    public float minHalfHeight = 400.5f;
    public float minHalfWidth = 712f;
    private Camera? _camera;

    protected internal override void OnCreated()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null) Log.Warning($"Quillhaven: {Object.Path} has no camera to fit.");
        Fit();
    }

    public void OnFrame(float deltaTime) => Fit();

    private void Fit()
    {
        if (_camera is null || _camera.Aspect <= 0) return;
        _camera.OrthographicSize = MathF.Max(minHalfHeight, minHalfWidth / _camera.Aspect);
    }
}
