using System.Numerics;
using Workshop.Platform;

namespace Workshop.Input;

/// <summary>Sets up the orthographic camera of the interface, drawn over the main camera's picture.</summary>
public sealed class GuiCamera
{
    public SceneObject ortoCam;

    public GuiCamera()
    {
        ortoCam = World.Current.CreateObject("OrtoCam");
        SetupCameraWithGuiStandard(ortoCam);
        UpdatePosition(ortoCam);
    }

    public static void SetupCameraWithGuiStandard(SceneObject cam)
    {
        var camera = cam.GetComponent<Camera>() ?? cam.AddComponent<Camera>();
        camera.IsMain = false;
        camera.OrthographicSize = 5;
        camera.NearClip = 0;
        camera.FarClip = 5;
        camera.Depth = 1;
        camera.ClearsScreen = false; // depth only: it draws over the main picture
    }

    /// <summary>Places the camera at three times the main camera's position less three times its forward direction.</summary>
    public static void UpdatePosition(SceneObject camera)
    {
        var main = camera.World.MainCamera;
        if (main is null) return;
        var forward = Vector3.Transform(Vector3.UnitZ, main.Transform.Rotation);
        camera.Transform.Position = -3f * (forward - main.Transform.Position);
    }
}
