/*
 * Drives UiAnimator frame by frame through small state tables and checks the states it enters and
 * the clips it starts. Triggers are only stored by SetTrigger; a later frame takes the transition
 * and raises StateEntered. The first test follows states and timing with no animation player on
 * the object, the second adds an ObjectAnimation and checks what it plays.
 */
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform.Ui;

/// <summary>The pop-up animation controller: states, triggers that wait to be used, timed follow-on states.</summary>
public class UiAnimatorTests
{
    [Fact]
    public void Triggers_move_between_states_and_wait_for_a_transition_that_uses_them()
    {
        using var game = new GameHarness();
        var ui = new TestCanvas(game);
        var animator = ui.World.CreateObject("Popup").AddComponent<UiAnimator>();
        animator.States = [new() { Name = "Idle" }, new() { Name = "Open", Clip = "PopupOpen", Next = "Shown", Duration = 0.5f }, new() { Name = "Shown" }, new() { Name = "Fail", Clip = "Shake" }];
        animator.Transitions = [new() { From = "Idle", Trigger = "Open", To = "Open" }, new() { From = "Any", Trigger = "Fail", To = "Fail" }, new() { From = "Shown", Trigger = "Close", To = "Idle" }];
        var entered = new List<string>();
        animator.StateEntered += (state, clip) => entered.Add($"{state}:{clip}");
        // Switching off and on enters the first state again, now with the tables and the listener
        // in place; this gives the "Idle:" that opens the list below.
        animator.Enabled = false;
        animator.Enabled = true;

        animator.SetTrigger("Close"); // no transition from Idle uses it yet
        animator.SetTrigger("Open");
        game.Frame();
        Assert.Equal("Open", animator.CurrentState);
        var frames = 0;
        for (; frames < 60 && animator.CurrentState != "Shown"; frames++) game.Frame();
        // Open moves on to its Next state by Duration alone, without a trigger: 0.5 x 60 = 30
        // frames after the one that entered it.
        Assert.Equal(30, frames); // half a second of 60 frames each
        Assert.Equal("Shown", animator.CurrentState);
        // Close was set while in Idle and has been kept through Open; Shown is the first state
        // with a transition for it.
        game.Frame(); // the waiting trigger is taken now
        Assert.Equal("Idle", animator.CurrentState);
        animator.SetTrigger("Fail");
        game.Frame();

        Assert.Equal(["Idle:", "Open:PopupOpen", "Shown:", "Idle:", "Fail:Shake"], entered);
        // Taking a transition uses up its trigger, otherwise the "Any" transition could fire
        // again.
        Assert.False(animator.IsTriggerSet("Fail"));
    }

    [Fact]
    public void Entering_a_state_plays_its_clip_on_the_object_animation()
    {
        using var game = new GameHarness();
        var ui = new TestCanvas(game);
        var popup = ui.World.CreateObject("Popup");
        var player = popup.AddComponent<ObjectAnimation>();
        player.AddClip(ObjectAnimationClip.Parse("Shake", "Shake.anim.json", """{ "length": 0.5, "tracks": { "": { "x": [[0, 0], [0.5, 10]] } } }""")!);
        var animator = popup.AddComponent<UiAnimator>();
        animator.States = [new() { Name = "Idle" }, new() { Name = "Fail", Clip = "Shake" }, new() { Name = "Gone", Clip = "NoSuchClip" }];
        // With no From given, a transition applies from whichever state is current: Fail is taken
        // from Idle here, and Go from Fail.
        animator.Transitions = [new() { Trigger = "Fail", To = "Fail" }, new() { Trigger = "Go", To = "Gone" }];

        animator.SetTrigger("Fail");
        game.Frame();
        Assert.True(player.IsPlaying("Shake"));

        animator.SetTrigger("Go"); // a clip the player lacks leaves it as it is
        // Only two frames have passed since the half-second clip was started, so it is still
        // running unless the animator stopped it.
        game.Frame();
        Assert.Equal("Gone", animator.CurrentState);
        Assert.True(player.IsPlaying("Shake"));
    }
}
