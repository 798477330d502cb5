/*
 * Checks K0714_InventionComponent: which clip Animate picks, when it starts and stops, the sound
 * and sprite operations that clip events call by name, and what Reset restores. Component builds a
 * sprite with four silent sounds and steps one frame, after which audioSources can be used by
 * index; Clip and Condition supply the animations to choose from. Time passes only through Step
 * and StepSeconds, so delays and fades are checked at chosen moments. The fades share the static
 * flag isToStopAllSoundFades, which tests clear before starting a fade that has to run.
 */
using System.Globalization;
using System.Numerics;
using Workshop.Invention;
using Workshop.Platform;
using Workshop.Tests.Core;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Invention;

/// <summary>Invention components: choosing the clip, delayed clips, the sound operations of clip events, fades and reset.</summary>
public class InventionComponentTests : GameTest
{
    /// <summary>
    /// The clip is written as a JSON file and loaded through the world's resources, the way scene
    /// data would be. It moves x from 0 to 3 over its length. The length is formatted with the
    /// invariant culture, since a decimal comma would break the JSON.
    /// </summary>
    private static ObjectAnimationClip Clip(InventionRig rig, string name, float length)
    {
        rig.Assets.Write($"Anim/{name}.anim.json", $$"""{ "length": {{length.ToString(CultureInfo.InvariantCulture)}}, "tracks": { "": { "x": [[0, 0], [{{length.ToString(CultureInfo.InvariantCulture)}}, 3]] } } }""");
        return rig.World.Resources.Load<ObjectAnimationClip>($"Anim/{name}")!;
    }

    /// <summary>A component with four silent sounds of 5 seconds, started and past its first frame.</summary>
    private static K0714_InventionComponent Component(InventionRig rig, Action<K0714_InventionComponent>? setup = null)
    {
        var obj = rig.Sprite("Wheel", "Small", new Vector3(1, 1, 0));
        var c = obj.AddComponent<K0714_InventionComponent>();
        c.sounds.AddRange(Enumerable.Range(0, 4).Select(i => InventionRig.Clip("Sound" + i, 5)));
        // setup runs before the first frame, so start flags and the default clip are in place when
        // the component starts.
        setup?.Invoke(c);
        rig.Game.Step();
        return c;
    }

    /// <summary>
    /// Conditions are tried in the order they are added here. One without a mustBeActive object has
    /// no demand and therefore holds.
    /// </summary>
    private static K0714_AnimationCondition Condition(InventionRig rig, K0714_InventionComponent c, ObjectAnimationClip clip, SceneObject? mustBeActive)
    {
        var condition = c.Object.AddComponent<K0714_AnimationCondition>();
        condition.animationClip = clip;
        if (mustBeActive is not null) condition.needsToBeActive.Add(mustBeActive);
        c.conditions.Add(condition);
        return condition;
    }

    [Fact]
    public void With_no_condition_holding_and_no_default_a_component_plays_nothing_and_stays_unclickable_until_reset()
    {
        var rig = new InventionRig(Game);
        var c = Component(rig);
        var missing = rig.World.CreateObject("Missing");
        missing.SetActive(false);
        Condition(rig, c, Clip(rig, "Spin", 1), missing);
        // Animate returns the seconds the animation takes, and 0 means that nothing plays. The
        // component still becomes unclickable, and Reset is what makes it clickable again.
        Assert.Equal(0, c.Animate());
        Assert.False(c.clickable);
        Assert.Null(c.GetComponent<ObjectAnimation>()?.CurrentClip);
        c.Reset();
        Assert.True(c.clickable);
    }

    [Theory]
    // which of three conditions hold → the clip that plays (lengths 1, 2, 3; default 4)
    [InlineData(new[] { true, true, true }, "A", 1f)]
    [InlineData(new[] { false, true, true }, "B", 2f)]
    [InlineData(new[] { false, false, true }, "C", 3f)]
    [InlineData(new[] { false, false, false }, "Default", 4f)]
    public void The_first_holding_condition_wins_and_the_default_clip_plays_when_none_holds(bool[] holds, string played, float length)
    {
        var rig = new InventionRig(Game);
        var c = Component(rig, x => x.defaultAnimation = null);
        c.defaultAnimation = Clip(rig, "Default", 4);
        for (var i = 0; i < 3; i++)
        {
            // A flag object's active state decides whether its condition holds. For i = 1 the clip
            // is "B" with length 2, so both name and returned length tell which condition won.
            var flag = rig.World.CreateObject("Flag" + i);
            flag.SetActive(holds[i]);
            Condition(rig, c, Clip(rig, ((char)('A' + i)).ToString(), i + 1), flag);
        }
        Assert.Equal(length, c.Animate());
        Assert.True(c.GetComponent<ObjectAnimation>()!.IsPlaying(played));
    }

    [Fact]
    public void Conditions_left_out_of_the_scene_data_are_the_ones_on_the_components_object()
    {
        var rig = new InventionRig(Game);
        var obj = rig.Sprite("Wheel", "Small", Vector3.Zero);
        var first = obj.AddComponent<K0714_AnimationCondition>();
        first.animationClip = Clip(rig, "First", 1);
        first.needsToBeActive.Add(rig.World.CreateObject("Gone"));
        first.needsToBeActive[0].SetActive(false);
        obj.AddComponent<K0714_AnimationCondition>().animationClip = Clip(rig, "Second", 2);
        // The conditions list is left empty, so the component has to gather the conditions from
        // its own object when it starts. The first one needs an inactive object and fails; playing
        // "Second" shows that the search goes on past it.
        var c = obj.AddComponent<K0714_InventionComponent>();
        rig.Game.Step();
        Assert.Equal(2, c.Animate());
        Assert.True(obj.GetComponent<ObjectAnimation>()!.IsPlaying("Second"));
    }

    /// <summary>
    /// Animate reports startAtTime + playForSeconds, so 0.5 + 2 gives 2.5. With both at zero there
    /// is no limit and the clip's own length of 3 is reported.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 2.5f)]
    [InlineData(0f, 0f, 3f)]
    [InlineData(0f, 0.5f, 0.5f)]
    public void A_condition_with_a_delay_or_a_limit_reports_their_sum_starts_late_and_stops_on_time(float startAt, float playFor, float reported)
    {
        var rig = new InventionRig(Game);
        var c = Component(rig);
        var condition = Condition(rig, c, Clip(rig, "Long", 3), null);
        condition.startAtTime = startAt;
        condition.playForSeconds = playFor;
        Assert.Equal(reported, c.Animate(), 5);
        var player = c.GetComponent<ObjectAnimation>()!;
        // With neither delay nor limit the clip starts inside Animate, so it is already playing
        // before any frame has passed.
        if (startAt == 0 && playFor == 0)
        {
            Assert.True(player.IsPlaying("Long"));
            return;
        }
        if (startAt > 0)
        {
            // The clip is checked just before its start time and again right after it, so starting
            // too early fails as well as starting too late.
            rig.Game.StepSeconds(startAt - 0.05);
            Assert.False(player.IsPlaying());
            rig.Game.StepSeconds(0.05);
        }
        else rig.Game.Step(); // a zero delay starts the clip on the next frame
        Assert.True(player.IsPlaying("Long"));
        rig.Game.StepSeconds(playFor - 0.1);
        Assert.True(player.IsPlaying("Long"));
        rig.Game.StepSeconds(0.1);
        Assert.False(player.IsPlaying());
        // The player keeps the time at which it stopped, near playFor and short of the clip's 3
        // seconds, so the limit ended it and not the clip's end.
        Assert.InRange(player.Time, playFor - 0.05f, playFor + 0.05f);
    }

    /// <summary>
    /// The text reads index|volume|pitch. Volume is capped at 1, so 1.7 becomes 1, and spaces
    /// around the parts are allowed. A missing part, an index outside the four sources or a decimal
    /// comma makes the call do nothing.
    /// </summary>
    [Theory]
    // text → (volume, pitch) of source 2, or null when nothing plays
    [InlineData("2|0.25|1.5", 0.25f, 1.5f)]
    [InlineData("2|1.7|1", 1f, 1f)]
    [InlineData("2 | 0.5 | 0.75", 0.5f, 0.75f)]
    [InlineData("2|0.5", null, null)]
    [InlineData("", null, null)]
    [InlineData("7|1|1", null, null)]
    [InlineData("-1|1|1", null, null)]
    [InlineData("2|0,5|1", null, null)]
    public void A_pitched_sound_text_sets_volume_and_pitch_with_a_point_as_decimal_separator_and_bad_texts_do_nothing(
        string text, float? volume, float? pitch)
    {
        var rig = new InventionRig(Game);
        var c = Component(rig);
        // Under this culture the comma is the decimal sign and the point groups digits. Parsing
        // with the current culture would read "1.5" as 15, so the operation has to parse with the
        // invariant one.
        WithCommaCulture(() => c.PlaySoundPitched(text));
        var source = c.audioSources[2];
        Assert.Equal(volume is not null, source.IsPlaying);
        if (volume is null) return;
        Assert.Equal("Sound2", source.Clip!.Name);
        Assert.Equal((volume.Value, pitch!.Value), (source.Volume, source.Pitch));
    }

    [Fact]
    public void Plain_sound_operations_play_at_full_volume_keep_the_pitch_and_stop_by_index_or_all()
    {
        var rig = new InventionRig(Game);
        var c = Component(rig);
        c.audioSources[1].Pitch = 0.5f;
        c.audioSources[1].Volume = 0.2f;
        c.PlaySound(1);
        c.PlaySound(3);
        // There are four sources, 0 to 3. Playing 4 here and stopping 9 below are ignored without
        // an exception.
        c.PlaySound(4);
        // PlaySound puts the volume back from 0.2 to 1 but leaves the pitch of 0.5 alone.
        Assert.Equal((true, 1f, 0.5f), (c.audioSources[1].IsPlaying, c.audioSources[1].Volume, c.audioSources[1].Pitch));
        c.StopSound(1);
        c.StopSound(9);
        Assert.Equal((false, true), (c.audioSources[1].IsPlaying, c.audioSources[3].IsPlaying));
        c.StopAllSounds();
        Assert.False(c.audioSources[3].IsPlaying);
        Assert.All(c.audioSources, s => Assert.False(s.PlayOnAwake));
    }

    /// <summary>
    /// The text reads index|target|seconds, and without the third part a fade takes 1 second. The
    /// volume starts at 1 and moves evenly, so with a target of 0.5 it is 0.75 half-way. A target
    /// of -3 is limited to 0 and gives 0.5 half-way.
    /// </summary>
    [Theory]
    // text → seconds until the source stops, volume expected half-way (fade-out: then volume back to 1)
    [InlineData("1|0", 1.0, 0.5f)]
    [InlineData("1|0|0.5", 0.5, 0.5f)]
    [InlineData("1|0.5", 0.5, 0.75f)]
    [InlineData("1|-3|0.5", 0.5, 0.5f)]
    public void A_fade_out_moves_the_volume_to_its_target_in_its_time_then_stops_the_source_at_volume_1(string text, double seconds, float halfWay)
    {
        var rig = new InventionRig(Game);
        var c = Component(rig);
        var source = c.audioSources[1];
        c.PlaySound(1);
        // The flag is static and Reset on any component raises it, so a value left from elsewhere
        // would end this fade early.
        K0714_InventionComponent.isToStopAllSoundFades = false;
        WithCommaCulture(() => c.FadeOutSound(text));
        rig.Game.StepSeconds(seconds / 2 - GameTime.FixedStep);
        Assert.Equal(halfWay, source.Volume, 2);
        Assert.True(source.IsPlaying);
        // The last step lands on the target; the source stops on the frame after (summed frame times may need one more).
        rig.Game.StepSeconds(seconds / 2 + 2 * GameTime.FixedStep);
        Assert.False(source.IsPlaying);
        // The source is stopped first and then set back to full volume, so the next sound on it
        // does not start silent.
        Assert.Equal(1f, source.Volume);
    }

    /// <summary>
    /// With zero seconds the volume stays at 0.25 and does not jump to the target. A target of 9 is
    /// limited to 1. The wait of 1.1 seconds covers the default duration of 1.
    /// </summary>
    [Theory]
    [InlineData("1|1|0", 0.25f)]      // no time: nothing changes
    [InlineData("1|0.75|0.5", 0.75f)]
    [InlineData("1|9", 1f)]
    public void A_fade_in_raises_the_volume_to_its_target_and_leaves_the_source_playing(string text, float final)
    {
        var rig = new InventionRig(Game);
        var c = Component(rig);
        var source = c.audioSources[1];
        c.PlaySound(1);
        source.Volume = 0.25f;
        K0714_InventionComponent.isToStopAllSoundFades = false;
        c.FadeInSound(text);
        rig.Game.StepSeconds(1.1);
        Assert.Equal(final, source.Volume, 3);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The faults are an empty text, a missing target, an index with no source, and an index or
    /// target that is not a number. They are reported with the text itself, so the clip event at
    /// fault can be found.
    /// </summary>
    [Theory]
    [InlineData("FadeOutSound", "")]
    [InlineData("FadeOutSound", "1")]
    [InlineData("FadeOutSound", "8|0")]
    [InlineData("FadeInSound", "x|0")]
    [InlineData("FadeInSound", "1|half")]
    public void A_faulty_fade_text_ends_the_fade_with_a_warning_naming_the_text(string operation, string text)
    {
        var rig = new InventionRig(Game);
        var c = Component(rig);
        c.PlaySound(1);
        if (operation == "FadeOutSound") c.FadeOutSound(text);
        else c.FadeInSound(text);
        // This is longer than the default fade of 1 second, so a fade that ran in spite of the bad
        // text would have stopped the source by now.
        rig.Game.StepSeconds(1.2);
        Assert.Single(rig.Game.Log.Containing(LogLevel.Warning, $"Animation Event {operation} had faulty input: {text}"));
        Assert.True(c.audioSources[1].IsPlaying);
    }

    [Fact]
    public void A_reset_of_any_component_ends_running_fades_at_their_next_frame()
    {
        var rig = new InventionRig(Game);
        var c = Component(rig);
        var other = rig.Sprite("Other", "Small", Vector3.Zero).AddComponent<K0714_InventionComponent>();
        rig.Game.Step();
        c.PlaySound(0);
        c.PlaySound(1);
        c.audioSources[1].Volume = 0.2f;
        K0714_InventionComponent.isToStopAllSoundFades = false;
        c.FadeOutSound("0|0|2");
        c.FadeInSound("1|1|2");
        rig.Game.StepSeconds(0.5);
        // The reset is called on a component that has no fade of its own. Through the shared
        // static flag it still ends both fades of c.
        other.Reset();
        rig.Game.Step();
        Assert.Equal(2, rig.Game.Log.Containing(LogLevel.Info, "was interrupted!").Length);
        // An interrupted fade-out still finishes its job: the source stops and its volume returns
        // to 1.
        Assert.Equal((false, 1f), (c.audioSources[0].IsPlaying, c.audioSources[0].Volume));
        var fadedIn = c.audioSources[1].Volume;
        // After 0.5 of 2 seconds the fade-in has covered a quarter of the way from 0.2 to 1, which
        // is about 0.4. Interrupting it leaves the volume there and the source playing.
        Assert.InRange(fadedIn, 0.3f, 0.5f);
        rig.Game.StepSeconds(0.5);
        Assert.Equal(fadedIn, c.audioSources[1].Volume);
        Assert.True(c.audioSources[1].IsPlaying);
    }

    [Fact]
    public void A_reset_brings_back_the_starting_look_and_stops_sounds_sprite_animations_and_delayed_clips()
    {
        var rig = new InventionRig(Game);
        rig.Assets.Write("Atlases/Parts.atlas.json", """{ "animations": { "Blink": ["Carried", "Wide"] } }""");
        var c = Component(rig, x => x.hideOnReset = true);
        var sprite = c.GetComponent<Sprite>()!;
        var condition = Condition(rig, c, Clip(rig, "Late", 1), null);
        // The clip waits for 1 second, so it is still pending when Reset is called and must never
        // start.
        condition.startAtTime = 1;
        condition.playForSeconds = 1;
        c.Animate();
        c.PlaySound(0);
        c.PlaySpriteAnimation("Blink");
        sprite.Scale = new Vector2(3, 3);
        sprite.Color = new Color(1, 0, 0, 1);
        c.Transform.LocalPosition = new Vector3(4, 4, 4);
        c.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        c.Transform.LocalScale = new Vector3(2, 2, 2);
        rig.Game.Step();
        // The sprite animation has put its first frame on the sprite, so the reset has a changed
        // picture to restore.
        Assert.Equal("Carried", sprite.Element);

        c.StopCurrentAnimation();
        c.Reset();
        // Stepping 1.5 seconds passes the planned start at 1 second. A delayed start that survived
        // the reset would show up as a current clip below.
        rig.Game.StepSeconds(1.5);
        // The recorded look returns with the picture, scale and colour of the start, but
        // hideOnReset leaves the sprite disabled.
        Assert.Equal(("Small", new Vector2(1, 1), Color.White, false), (sprite.Element, sprite.Scale, sprite.Color, sprite.Enabled));
        Assert.Equal((new Vector3(1, 1, 0), Vector3.One), (c.Transform.LocalPosition, c.Transform.LocalScale));
        Assert.Equal(Quaternion.Identity, c.Transform.LocalRotation);
        Assert.False(c.audioSources[0].IsPlaying);
        Assert.False(c.GetComponent<SpriteAnimation>()!.IsPlaying);
        Assert.Null(c.GetComponent<ObjectAnimation>()?.CurrentClip);
        Assert.True(c.clickable);
        Assert.Single(rig.Game.Log.Containing(LogLevel.Info, "Blink"));
    }

    [Fact]
    public void Components_hide_before_the_first_frame_is_drawn_after_recording_their_look()
    {
        var rig = new InventionRig(Game);
        var hidden = rig.Sprite("Sail", "Small", new Vector3(2, 2, 0));
        // enabledOnStart = false switches the whole object off, while hiddenOnStart below disables
        // just the sprite and keeps its object active.
        hidden.AddComponent<K0714_InventionComponent>().enabledOnStart = false;
        rig.Sprite("Flag", "Small", Vector3.Zero, 1, hidden.Transform);
        var dark = rig.Sprite("Shade", "Small", Vector3.Zero);
        dark.AddComponent<K0714_InventionComponent>().hiddenOnStart = true;
        var drawn = new List<string>();
        // The state is captured while a frame is drawn, so hiding one frame late would show as
        // True. The child's own ActiveSelf is read because it is switched off itself, not merely
        // hidden by its parent.
        rig.World.FrameDrawn += () => drawn.Add($"{hidden.ActiveSelf} {hidden.FindChild("Flag")!.ActiveSelf} {dark.GetComponent<Sprite>()!.Enabled}");
        rig.Game.Step();
        Assert.Equal(["False False False"], drawn);
        // Position and picture were recorded although the object ended up inactive, so recording
        // has to come before hiding; Reset relies on these values.
        Assert.Equal(new Vector3(2, 2, 0), hidden.GetComponent<K0714_InventionComponent>()!.orgPos);
        Assert.Equal(rig.Atlas.IndexOf("Small"), hidden.GetComponent<K0714_InventionComponent>()!.staticTextureIndex);
    }

    [Fact]
    public void Clip_events_call_the_sound_and_sprite_operations_by_name()
    {
        var rig = new InventionRig(Game);
        rig.Assets.Write("Atlases/Parts.atlas.json", """{ "animations": { "Blink": ["Carried", "Wide"] } }""");
        // An event is a time, an operation name and an optional argument, a number or a text as
        // the operation takes it. The fade of source 0 starts at 0.25 and lasts 0.25 seconds, so
        // it is over before the check after 0.6 seconds, while Blink from 0.5 is still running.
        rig.Assets.Write("Anim/Events.anim.json", """
            { "length": 1, "events": [[0, "PlaySound", 0], [0, "PlaySoundPitched", "1|0.5|2"], [0.25, "FadeOutSound", "0|0|0.25"],
              [0.5, "PlaySpriteAnimation", "Blink"], [0.75, "StopSound", 1], [1, "StopSpriteAnimation"]] }
            """);
        var c = Component(rig, x => x.defaultAnimation = rig.World.Resources.Load<ObjectAnimationClip>("Anim/Events"));
        K0714_InventionComponent.isToStopAllSoundFades = false;
        Assert.Equal(1f, c.Animate());
        rig.Game.Step();
        Assert.Equal((true, 0.5f, 2f), (c.audioSources[1].IsPlaying, c.audioSources[1].Volume, c.audioSources[1].Pitch));
        rig.Game.StepSeconds(0.6);
        Assert.False(c.audioSources[0].IsPlaying);
        Assert.True(c.GetComponent<SpriteAnimation>()!.IsPlaying);
        // By now the clip has passed 0.75 and its end at 1, so StopSound and StopSpriteAnimation
        // have both fired. An event exactly at the clip's end must not be lost.
        rig.Game.StepSeconds(0.5);
        Assert.False(c.audioSources[1].IsPlaying);
        Assert.False(c.GetComponent<SpriteAnimation>()!.IsPlaying);
        // An event whose name or argument matched no operation would be logged as an error naming
        // the clip.
        Assert.Empty(rig.Game.Log.Containing(LogLevel.Error, "Anim/Events"));
    }

    /// <summary>
    /// The culture is restored in finally, because a failing action would otherwise leave the comma
    /// culture to later code on the same thread.
    /// </summary>
    private static void WithCommaCulture(Action action)
    {
        var saved = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        try { action(); }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
