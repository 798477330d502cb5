using Workshop.Platform;

namespace Workshop.Input;

/// <summary>
/// Gives each press of the back key to the newest registered handler only, so a pop-up over the
/// invention takes the key and the home button gets it back once the pop-up has gone. One
/// listener per scene, created on demand.
/// </summary>
public sealed class AndroidBackButtonListener : Component, IFrameUpdate
{
    private static AndroidBackButtonListener? instance;
    private List<IAndroidBackButtonHandler> eventHandlers = [];

    public static AndroidBackButtonListener Listener
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
            {
                var obj = World.Current.CreateObject("AndroidBackButtonListener");
                instance = obj.AddComponent<AndroidBackButtonListener>();
                instance.eventHandlers = [];
            }
            return instance;
        }
    }

    public IReadOnlyList<IAndroidBackButtonHandler> Handlers => eventHandlers;

    /// <summary>Puts the handler on top; one already registered moves there.</summary>
    public static void NotifyMe(IAndroidBackButtonHandler handler)
    {
        var list = Listener.eventHandlers;
        list.Remove(handler);
        list.Insert(0, handler);
    }

    /// <summary>Never creates a listener.</summary>
    public static void RemoveMe(IAndroidBackButtonHandler handler)
    {
        if (instance is null || instance.IsDestroyed) return;
        instance.eventHandlers.Remove(handler);
    }

    public void OnFrame(float deltaTime)
    {
        if (World.Input.GetKeyDown(Key.Escape) && eventHandlers.Count > 0) eventHandlers[0].HandleAndroidBackButton();
    }

    protected internal override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetForTests() => instance = null;
}
