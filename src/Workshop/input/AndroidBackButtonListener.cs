using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Input;

/// <summary>
/// Gives each press of the back key to the newest registered handler only, so a pop-up over the
/// invention takes the key and the home button gets it back once the pop-up has gone. One
/// listener per scene, created on demand.
/// </summary>
public sealed class AndroidBackButtonListener : Component, IFrameUpdate
{
    /// <summary>The current world's listener, if one lives.</summary>
    private static AndroidBackButtonListener? instance => GameWorld.Current.BackButtonListener;
    private List<IAndroidBackButtonHandler> eventHandlers = [];

    public static AndroidBackButtonListener Listener
    {
        get
        {
            var game = GameWorld.Current;
            if (game.BackButtonListener is not { IsDestroyed: false } listener)
            {
                var obj = game.World.CreateObject("AndroidBackButtonListener");
                listener = game.BackButtonListener = obj.AddComponent<AndroidBackButtonListener>();
                listener.eventHandlers = [];
            }
            return listener;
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
        if (instance is not { IsDestroyed: false } listener) return;
        listener.eventHandlers.Remove(handler);
    }

    public void OnFrame(float deltaTime)
    {
        if (World.Input.GetKeyDown(Key.Escape) && eventHandlers.Count > 0) eventHandlers[0].HandleAndroidBackButton();
    }

    protected internal override void OnDestroyed()
    {
        var game = GameWorld.Of(World);
        if (game.BackButtonListener == this) game.BackButtonListener = null;
    }

}
