/*
 * Tests K0714_Lever by pressing it with the rig's mouse and following game time. Rig builds the
 * scene and records each invention event in _events; Invention then adds a lever whose win
 * condition needs one object, plus components with clips of chosen lengths, and takes a step so
 * they are ready; Pull presses and releases at the lever. Most checks come down to isOn, the order
 * of _events and whether the components are back where they began. The waits rest on one rule: a
 * run resets 0.2 s after its longest clip ends.
 */
using System.Globalization;
using System.Numerics;
using Workshop.Core;
using Workshop.Invention;
using Workshop.Platform;
using Workshop.Tests.Core;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Invention;

/// <summary>The lever: the win condition at the pull, the run and its events, stopping, reset and the electric hack.</summary>
public class LeverTests : GameTest
{
    private readonly List<string> _events = [];

    /// <summary>A rig whose invention events are recorded.</summary>
    private InventionRig Rig(string scene = "InventionTest")
    {
        var rig = new InventionRig(Game, scene);
        GameEventManager.Instance.InventionEvent += e => _events.Add(e.ToString());
        return rig;
    }

    /// <summary>A lever whose win condition needs one object, and components animating for the given seconds.</summary>
    private static (K0714_Lever Lever, SceneObject Required, List<K0714_InventionComponent> Components) Invention(
        InventionRig rig, bool requiredPresent, params float[] clipLengths)
    {
        // Whether this object is active decides whether a pull completes the invention.
        var required = rig.World.CreateObject("Required");
        required.SetActive(requiredPresent);
        var lever = rig.Lever(required);
        lever.leverDown = InventionRig.Clip("LeverDown");
        lever.leverUp = InventionRig.Clip("LeverUp");
        var components = new List<K0714_InventionComponent>();
        for (var i = 0; i < clipLengths.Length; i++)
        {
            // The number goes into JSON, where a culture's decimal comma would break the file.
            var length = clipLengths[i].ToString(CultureInfo.InvariantCulture);
            // Clip i moves x from i to 5 over its length. It starts where the sprite is placed
            // below, so an x of i later on means the component was put back.
            rig.Assets.Write($"Anim/Clip{i}.anim.json", $$"""{ "length": {{length}}, "tracks": { "": { "x": [[0, {{i}}], [{{length}}, 5]] } } }""");
            var c = rig.Sprite("Part" + i, "Small", new Vector3(i, 0, 0)).AddComponent<K0714_InventionComponent>();
            c.defaultAnimation = rig.World.Resources.Load<ObjectAnimationClip>($"Anim/Clip{i}");
            components.Add(c);
        }
        // Gives the new lever and components their first frame before a test pulls.
        rig.Game.Step();
        return (lever, required, components);
    }

    /// <summary>
    /// The point is where InventionRig.Lever places the lever; the two must change together.
    /// </summary>
    private static void Pull(InventionRig rig) { rig.Press(-6, 3); rig.Game.Release(); }

    [Fact]
    public void A_complete_pull_sends_Completed_at_once_and_CompletedAndAnimationDone_after_the_longest_clip_and_the_reset()
    {
        var rig = Rig();
        var (lever, _, components) = Invention(rig, true, 0.5f, 1.5f);
        var sprite = lever.GetComponent<Sprite>()!;
        // Pressed without the release, so the checks below show that the win is decided on the
        // press.
        rig.Press(-6, 3);
        Assert.Equal(["Completed"], _events);
        Assert.Single(Game.Log.Containing("YOU WON!!! :) Du va bra."));
        Assert.Equal((true, "On"), (lever.isOn, sprite.Element));
        // The sound comes from the main camera's position in the rig's scene, not from the lever.
        Assert.Contains(("LeverDown", new Vector3(0, 0, -10)), rig.OneShots());
        Assert.All(components, c => Assert.False(c.clickable));
        rig.Game.Release();

        // The longest clip of 1.5 s and the 0.2 s make 1.7 s. This stops 0.05 s short of that, and
        // the 0.1 s further down goes past it.
        rig.Game.StepSeconds(1.5 + 0.2 - 0.05);
        Assert.Equal(["Completed"], _events);
        Assert.True(lever.isOn);
        rig.Game.StepSeconds(0.1);
        Assert.Equal(["Completed", "CompletedAndAnimationDone"], _events);
        Assert.Equal((false, "Off"), (lever.isOn, sprite.Element));
        Assert.Contains(rig.OneShots(), s => s.Clip == "LeverUp");
        Assert.All(components, c => Assert.True(c.clickable));
        // Back at their starting x, not at the 5 where their clips end.
        Assert.Equal([0f, 1f], components.Select(c => c.Transform.LocalPosition.X));
    }

    [Theory]
    // clip lengths → seconds until the lever is up again
    [InlineData(new[] { 0.5f, 1f }, 1.2)]
    [InlineData(new float[0], 0.2)]
    public void An_incomplete_pull_runs_the_active_components_and_resets_after_the_longest_plus_0_2_without_an_event(float[] lengths, double reset)
    {
        var rig = Rig();
        var (lever, _, components) = Invention(rig, false, lengths);
        Pull(rig);
        Assert.All(components, c => Assert.True(c.GetComponent<ObjectAnimation>()!.IsPlaying()));
        // Stops two fixed steps and 0.05 s short of the reset, when the lever must still be down;
        // the next 0.1 s has to bring it up.
        rig.Game.StepSeconds(reset - 2 * GameTime.FixedStep - 0.05);
        Assert.True(lever.isOn);
        rig.Game.StepSeconds(0.1);
        Assert.False(lever.isOn);
        Assert.Empty(_events);
        Assert.Empty(Game.Log.Containing("YOU WON"));
    }

    [Fact]
    public void A_press_during_the_run_stops_it_so_only_Completed_was_sent_and_dontAllowStop_lets_it_play_out()
    {
        var rig = Rig();
        var (lever, _, components) = Invention(rig, true, 1f);
        Pull(rig);
        rig.Game.StepSeconds(0.5);
        Pull(rig);
        Assert.False(lever.isOn);
        // The clip was halfway through, so a 0 here means stopping also puts the component back.
        Assert.Equal(0f, components[0].Transform.LocalPosition.X);
        Assert.False(components[0].GetComponent<ObjectAnimation>()!.IsPlaying());
        // Longer than the 1.2 s the whole run would have taken, so an event still waiting from the
        // stopped run would show up.
        rig.Game.StepSeconds(2);
        Assert.Equal(["Completed"], _events);

        _events.Clear();
        lever.dontAllowStop = true;
        Pull(rig);
        rig.Game.StepSeconds(0.5);
        // With dontAllowStop set this second pull changes nothing: the lever stays down and the
        // run goes on to its second event.
        Pull(rig);
        Assert.True(lever.isOn);
        rig.Game.StepSeconds(1);
        Assert.Equal(["Completed", "CompletedAndAnimationDone"], _events);
    }

    [Fact]
    public void Placing_a_part_stops_a_run_and_lifts_the_lever_before_the_part_shows_but_changes_nothing_while_it_is_up()
    {
        var rig = Rig();
        var (lever, _, components) = Invention(rig, false, 1f);
        var (part, shown) = rig.Part("Sail", new Vector3(-6, -4, 0), new Vector3(3, -3, 0));
        var sawLever = new List<bool>();
        // Notes the lever's state at the very moment the place becomes active, which looking after
        // the drag could not show.
        shown.Object.AddComponent<ActivationProbe>().Seen = () => sawLever.Add(lever.isOn);
        rig.Game.Step();

        Pull(rig);
        rig.Game.StepSeconds(0.3);
        rig.Drag(new(-6, -4), new(3, -3));
        // One entry, and it is false: the place was shown once, and the lever was already up by
        // then.
        Assert.Equal([false], sawLever);
        Assert.False(lever.isOn);
        Assert.Equal(0f, components[0].Transform.LocalPosition.X);
        Assert.Single(rig.OneShots(), s => s.Clip == "LeverUp");
        rig.Game.StepSeconds(2);
        Assert.False(lever.isOn);

        // Taken out and put back with the lever up: the lever stays as it is.
        rig.Press(3, -3);
        // Let go where it was taken, the part drops back into its place, so its loose object is
        // hidden again.
        rig.Game.Release();
        Assert.False(lever.isOn);
        Assert.False(part.Object.ActiveSelf);
    }

    private sealed class ActivationProbe : Component
    {
        public Action? Seen;
        /// <summary>
        /// Seen is assigned only after AddComponent has returned, so an enabling before that finds
        /// it null and records nothing.
        /// </summary>
        protected internal override void OnEnabled() => Seen?.Invoke();
    }

    [Fact]
    public void Without_a_win_condition_every_pull_warns_nothing_animates_and_the_lever_stays_down()
    {
        var rig = Rig();
        var (lever, _, components) = Invention(rig, true, 0.5f);
        rig.World.DestroyImmediate(lever.GetComponent<K0714_Condition>());
        // The lever keeps its own reference to the condition, so removing the component alone
        // would not be enough.
        lever.winCondition = null;
        Pull(rig);
        // Longer than the clip's 0.5 s and the 0.2 s together, so a reset would have lifted the
        // lever by now.
        rig.Game.StepSeconds(1);
        Assert.True(lever.isOn);
        // A component that has never played may have no ObjectAnimation at all, which counts as
        // not playing.
        Assert.False(components[0].GetComponent<ObjectAnimation>()?.IsPlaying() ?? false);
        Assert.Single(rig.Game.Log.Containing(LogLevel.Warning, "No win condition set, please add this condition script to the lever."));
        Assert.Empty(_events);
    }

    /// <summary>
    /// Both are needed: the electric scene and a stop by press. A run that ends by itself leaves
    /// the darkness off, and so does another scene.
    /// </summary>
    [Theory]
    // scene name, stopped by a press → darkness shown again
    [InlineData("InventionElectricLamp", true, true)]
    [InlineData("InventionElectricLamp", false, false)]
    [InlineData("InventionSailor", true, false)]
    public void Stopping_a_run_by_a_press_in_the_electric_invention_shows_its_darkness_again(string scene, bool stopByPress, bool shown)
    {
        var rig = Rig(scene);
        var darkness = rig.Sprite("InventionDarkness", "Wide", Vector3.Zero);
        var (lever, _, _) = Invention(rig, false, 0.5f);
        var renderer = darkness.GetComponent<Sprite>()!;
        Pull(rig);
        renderer.Enabled = false; // the run's clips switch it off
        rig.Game.StepSeconds(0.2);
        if (stopByPress) Pull(rig);
        // Enough for the run to end on its own when it was not pressed, so the lever is up in
        // every case.
        rig.Game.StepSeconds(1);
        Assert.Equal(shown, renderer.Enabled);
        Assert.False(lever.isOn);
    }

    [Theory]
    // opened as the invention that unlocks the bonus, complete → flag stored
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Only_a_completion_of_the_invention_that_unlocks_the_bonus_stores_the_all_completed_flag(bool unlocks, bool complete, bool stored)
    {
        var rig = Rig();
        SceneManager.willCompletingInventionUnlocksBonus = unlocks;
        Invention(rig, complete, 0.5f);
        Pull(rig);
        // The key must be absent, not merely 0, when nothing was unlocked.
        Assert.Equal(stored, rig.World.Preferences.HasKey(Settings.StoredKeys.FULL_COMPLETED_INVENTIONS));
        if (stored) Assert.Equal(1, rig.World.Preferences.GetInt(Settings.StoredKeys.FULL_COMPLETED_INVENTIONS, 0));
    }

    [Fact]
    public void The_inventions_sounds_go_through_the_group_of_the_controllers_effects_source()
    {
        var rig = Rig();
        rig.Assets.Write("Mixer.mixer.json", """{ "groups": ["Master/SFXSetting/SFX"] }""");
        var effects = rig.World.Resources.Load<Mixer>("Mixer")!.FindMatchingGroups("SFX")[0];
        // Put in place before the lever and the wheel are made, so they find it whether they read
        // it on starting or on the pull.
        GameController.audioSource = rig.World.CreateObject("Effects").AddComponent<AudioSource>();
        GameController.audioSource.OutputMixerGroup = effects;
        Invention(rig, false, 0.5f);
        var wheel = rig.Sprite("Wheel", "Small", Vector3.Zero).AddComponent<K0714_InventionComponent>();
        wheel.sounds.Add(InventionRig.Clip("Whirr"));
        // The wheel was added after the step inside Invention, so it needs one of its own before
        // the pull.
        rig.Game.Step();
        Pull(rig);
        var oneShot = rig.World.AllObjects().First(o => o.Name == "One shot audio").GetComponent<AudioSource>()!;
        // Two routes are checked: the separate object of a one-shot sound, and the source the
        // wheel keeps for its own sound.
        Assert.Same(effects, oneShot.OutputMixerGroup);
        Assert.Same(effects, wheel.audioSources[0].OutputMixerGroup);
    }

    [Fact]
    public void MakeClickable_is_the_opposite_of_the_lever_being_down()
    {
        var rig = Rig();
        var (lever, _, _) = Invention(rig, false);
        // Moves the lever without any pull: not clickable means down, clickable means up.
        lever.MakeClickable(false);
        Assert.True(lever.isOn);
        lever.MakeClickable(true);
        Assert.False(lever.isOn);
    }
}
