/*
 * Checks how AndroidBackButtonListener hands the Escape key to its registered handlers, and what
 * AndroidBackButtonSuspend does with it. NotifyMe puts a handler on top of a stack, RemoveMe takes
 * it off, and a key press goes to the top one. The test handlers write their names into one shared
 * list, so the order of names tells who heard which press.
 */
using Workshop.Input;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Invention;

public class BackKeyTests : GameTest
{
    private sealed class Handler(string name, List<string> heard) : IAndroidBackButtonHandler
    {
        public void HandleAndroidBackButton() => heard.Add(name);
    }

    private readonly World _world;
    private readonly List<string> _heard = [];

    public BackKeyTests()
    {
        _world = Game.Start(Game.Assets.Root);
    }

    private void PressEscape() => Game.PressKey(Key.Escape);

    [Fact]
    public void Only_the_newest_handler_hears_the_key_and_re_registering_moves_one_to_the_top()
    {
        var button = new Handler("button", _heard);
        var popup = new Handler("popup", _heard);
        AndroidBackButtonListener.NotifyMe(button);
        AndroidBackButtonListener.NotifyMe(popup);
        PressEscape();
        Assert.Equal(["popup"], _heard);

        // The button was below the popup and moves to the top. The count stays at 2 because
        // registering again moves the entry instead of adding one.
        AndroidBackButtonListener.NotifyMe(button);
        Assert.Equal(2, AndroidBackButtonListener.Listener.Handlers.Count);
        PressEscape();
        Assert.Equal(["popup", "button"], _heard);

        AndroidBackButtonListener.RemoveMe(button);
        PressEscape();
        Assert.Equal(["popup", "button", "popup"], _heard);
    }

    [Fact]
    public void Removing_without_a_listener_creates_none_and_a_new_scene_gets_a_new_listener()
    {
        // RemoveMe must not build a listener just to remove something from it, for instance while
        // a scene is being torn down.
        AndroidBackButtonListener.RemoveMe(new Handler("x", _heard));
        Assert.Null(_world.Find("AndroidBackButtonListener"));

        AndroidBackButtonListener.NotifyMe(new Handler("old", _heard));
        // Destroying the listener's object stands for a scene change. The next NotifyMe has to
        // notice the dead listener and build another with no handlers, so "old" hears nothing.
        _world.DestroyImmediate(_world.Find("AndroidBackButtonListener"));
        AndroidBackButtonListener.NotifyMe(new Handler("new", _heard));
        PressEscape();
        Assert.Equal(["new"], _heard);
    }

    [Fact]
    public void Suspend_minimizes_the_window_instead_of_quitting()
    {
        _world.CreateObject("Suspend").AddComponent<AndroidBackButtonSuspend>();
        Game.Step();
        PressEscape();
        Assert.True(Game.Backend.Minimized);
        Assert.False(_world.QuitRequested);
    }
}
