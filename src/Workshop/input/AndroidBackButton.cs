using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Input;

/// <summary>Polls the back key by itself and calls what the scene bound to it.</summary>
public sealed class AndroidBackButton : Component, IFrameUpdate
{
    public static bool invokeEvent { get => GameWorld.Current.BackKeyBindingsActive; set => GameWorld.Current.BackKeyBindingsActive = value; }

    /// <summary>Operations called on the key: each "ObjectPath.Method" of a component on that object, bound in the scene.</summary>
    public List<EscapePressedEvent> _onEscapeClicked = [];

    public void OnFrame(float deltaTime)
    {
        if (!GameWorld.Of(World).BackKeyBindingsActive || !World.Input.GetKeyDown(Key.Escape)) return;
        foreach (var e in _onEscapeClicked) e.Invoke(World);
    }

    public void QuitApplication()
    {
        Log.Info("Quit by ESC/Android Back Button");
        World.Quit();
    }
}

/// <summary>One call bound in scene data: an object and the name of an operation without arguments on one of its components.</summary>
public sealed class EscapePressedEvent
{
    public SceneObject? target;
    public string method = "";

    public void Invoke(World world)
    {
        if (target is null) return;
        foreach (var c in target.Components)
        {
            var m = c.GetType().GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            if (m is null) continue;
            m.Invoke(c, null);
            return;
        }
        Log.Error($"Back key: {target.Path} has no operation {method}().");
    }
}
