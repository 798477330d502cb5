/*
 * Checks an invention's home button from three sides: where it puts its container on screens of
 * different shape, what a press and release on it does, and who hears the Escape key. Button
 * builds the shared fixture, an input listener and a container with the button as its child, and
 * steps one frame so that the components have started before a test reads them. The tests then
 * drive mouse and keys through the rig and judge by the scene name, the sound, the log and the
 * pressed flag. SceneManager.currentSceneName is static, so the click test sets it before each
 * press whose effect it reads.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Invention;
using Workshop.Platform;
using Workshop.Tests.Core;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Invention;

/// <summary>The invention's home button: its place on the screen, the click through the mouse-event hub and the back key.</summary>
public class BackButtonTests : GameTest
{
    private static K0714_BackButton Button(InventionRig rig, Action<K0714_BackButton>? setup = null)
    {
        rig.World.CreateObject("Listener").AddComponent<InputListener>();
        var container = rig.World.CreateObject("HomeButton");
        container.Position = new Vector3(0, 4, 0);
        container.AddComponent<K0714_CreateBoxCollider>();
        var buttonObj = rig.Sprite("Button", "Small", Vector3.Zero, 1, container.Transform);
        // The object stays inactive until setup has run, so flags such as isInfoScreen are already
        // set when SetActive(true) brings the component to life.
        buttonObj.SetActive(false);
        buttonObj.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 0);
        buttonObj.AddComponent<AudioSource>().Clip = InventionRig.Clip("Click");
        var button = buttonObj.AddComponent<K0714_BackButton>();
        setup?.Invoke(button);
        buttonObj.SetActive(true);
        rig.Game.Step();
        return button;
    }

    /// <summary>
    /// Half the view is 5 world units high, so half its width is 5 * width / height: 6.6667 at 1024
    /// by 768, which puts the container at 0.7367 - 6.6667 = -5.93. At 1900 by 1000 that is still
    /// followed (0.7367 - 9.5), but at ratio 2 and wider the half-width stays at 8.888889, which is
    /// 5 * 16 / 9. An info screen mirrors the place to the right edge, unless the button is a
    /// corner button, which goes left with an inset of 0.6.
    /// </summary>
    [Theory]
    // screen, isInfoScreen, isCornerButton → the container's new x
    [InlineData(1024, 768, false, false, 0.7367f - 5 * 1024 / 768f)]
    [InlineData(2048, 1024, false, false, 0.7367f - 8.888889f)]
    [InlineData(1900, 1000, false, false, -8.7633f)]
    [InlineData(1024, 768, true, false, 5 * 1024 / 768f - 0.7367f)]
    [InlineData(1024, 768, true, true, 0.6f - 5 * 1024 / 768f)]
    [InlineData(2560, 1080, true, false, 8.888889f - 0.7367f)]
    public void The_button_moves_its_container_to_the_screen_edge_and_keeps_its_height(float width, float height, bool info, bool corner, float x)
    {
        var rig = new InventionRig(Game, screenWidth: width, screenHeight: height);
        var button = Button(rig, b => { b.isInfoScreen = info; b.isCornerButton = corner; });
        var container = button.Transform.Parent!.Position;
        Assert.Equal(x, container.X, 4);
        Assert.Equal((4f, 0f), (container.Y, container.Z));
    }

    [Fact]
    public void A_click_asks_the_scene_manager_for_the_menu_once_and_a_back_key_press_after_it_asks_again()
    {
        var rig = new InventionRig(Game);
        // Started inside an invention the controller has no scene manager; it gets one here as if made in the menu.
        var controller = rig.World.CreateObject(GameController.OBJECT_NAME);
        controller.AddComponent<GameController>();
        controller.AddComponent<SceneManager>();
        var button = Button(rig);
        // The fixture adds a 20 by 20 box by hand and the container's K0714_CreateBoxCollider
        // makes one for its first child too; one box must remain, or a click could hit the button
        // twice.
        Assert.Single(button.Object.GetComponents<BoxCollider>());
        var at = button.Transform.Position;
        SceneManager.currentSceneName = "InventionTest";

        rig.Press(at.X, at.Y);
        rig.Game.Release();
        Assert.True(button.pressed);
        Assert.Equal("Menu", SceneManager.currentSceneName);
        Assert.True(button.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Single(Game.Log.Containing("Play animation"));

        // The scene name is put back by hand, so a second request for the menu would show. The
        // button is still pressed from the first click and ignores this one: no scene change and
        // no second animation.
        SceneManager.currentSceneName = "InventionTest";
        rig.Press(at.X, at.Y);
        rig.Game.Release();
        Assert.Equal("InventionTest", SceneManager.currentSceneName);
        Assert.Single(Game.Log.Containing("Play animation"));

        // The back key does not share the click's once-only rule, so it asks for the menu although
        // pressed is already true.
        rig.Game.Backend.Feed(i => i.SetKey(Key.Escape, true));
        rig.Game.Step();
        Assert.Equal("Menu", SceneManager.currentSceneName);
    }

    [Fact]
    public void Without_the_persistent_controller_the_button_plays_warns_and_the_scene_stays()
    {
        var rig = new InventionRig(Game);
        var button = Button(rig);
        var at = button.Transform.Position;
        // Three units to the side misses the button, because the box in force is the 1.3 wide one
        // from the collider maker and reaches 0.65 from the centre. The hand-made box of 20 would
        // have caught this press.
        rig.Press(at.X + 3, at.Y);
        rig.Game.Release();
        Assert.False(button.pressed);
        Assert.NotEmpty(Game.Log.Containing("MouseLogic"));

        rig.Press(at.X, at.Y);
        rig.Game.Release();
        Assert.True(button.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Single(rig.Game.Log.Containing(LogLevel.Warning, "Exit button does not work from inventions, try starting the game with Boot scene!"));
        Assert.Equal("InventionTest", rig.World.ActiveScene.Name);
    }

    [Fact]
    public void A_pop_up_registered_after_the_button_takes_the_back_key_and_gives_it_back_when_it_leaves()
    {
        var rig = new InventionRig(Game);
        var button = Button(rig);
        var popup = rig.World.CreateObject("Popup").AddComponent<AndroidBackButtonSuspend>();
        rig.Game.Step();
        // The popup registered last, so it alone gets the key and minimizes the window, while the
        // button's pressed flag stays false.
        rig.Game.Backend.Feed(i => i.SetKey(Key.Escape, true));
        rig.Game.Step();
        Assert.True(rig.Game.Backend.Minimized);
        Assert.False(button.pressed);

        rig.World.DestroyImmediate(popup.Object);
        // The key is still down from the first press. It has to be up for a frame before setting
        // it again counts as a new press.
        rig.Game.Backend.Feed(i => i.SetKey(Key.Escape, false));
        rig.Game.Step();
        rig.Game.Backend.Feed(i => i.SetKey(Key.Escape, true));
        rig.Game.Step();
        Assert.True(button.pressed);
    }
}
