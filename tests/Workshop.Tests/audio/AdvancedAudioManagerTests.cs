/*
 * Drives AdvancedAudioManager frame by frame and reads the outcome from its pools, its music
 * sources and the mixer. Apart from the theory on bad scene data, each test gets its manager from
 * NewAdvancedManager, plays through it and advances time with Game.Step before asserting. An
 * effect play returns a token, or 0 when nothing was played, and the stop and fade tests turn on
 * when that token stops being valid. Asserts pick sources by index, which works because the pools
 * hand out the first idle source, so the order of plays within a test matters.
 */
using System.Numerics;
using Workshop.Audio;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Tests.Audio;

public sealed class AdvancedAudioManagerTests : GameAudio
{
    /// <summary>
    /// The length in seconds decides when a source that does not loop falls idle by itself, and the
    /// name is what the asserts look for. Each call makes a new clip object.
    /// </summary>
    private static AudioClip Clip(string name = "Boing", float length = 1f) => AudioClip.Create(name, length);

    /// <summary>
    /// Can be read straight after NewAdvancedManager, without a step, because the pools exist by
    /// then.
    /// </summary>
    private static AudioSource[] Sources2D(AdvancedAudioManager m) => m.audioSourcePool_2D!.audioSources;

    /// <summary>
    /// No frame is stepped here, so the pools, the music channels and Instance must be ready as
    /// soon as the manager is instantiated.
    /// </summary>
    [Fact]
    public void The_manager_sets_up_its_pools_and_two_music_channels_from_the_games_assets()
    {
        var manager = NewAdvancedManager();
        Assert.Same(manager, AdvancedAudioManager.Instance);
        Assert.Equal(5, Sources2D(manager).Length);
        Assert.Equal(5, manager.audioSourcePool_3D!.audioSources.Length);
        var sfx = GameMixer.FindGroup("Master/SFXSetting/SFX");
        Assert.All(Sources2D(manager), s => Assert.Same(sfx, s.OutputMixerGroup));
        Assert.All(manager.audioSourcePool_3D.audioSources, s => Assert.Equal(1f, s.SpatialBlend));
        // The order counts: index 0 is the channel heard under snapshot Music1 and index 1 the one
        // under Music2, which the music tests below rely on.
        Assert.Equal(["Master/MusicSetting/Music1", "Master/MusicSetting/Music2"], manager.music.Select(m => m.OutputMixerGroup?.Path));
        Assert.All(manager.music, m => Assert.True(m.Loop && !m.IsPlaying && m.SpatialBlend == 0));
        Assert.Null(manager.Object.Scene); // kept across scene loads, as the app settings ask
        Assert.Empty(Game.Log.Containing("AdvancedAudioManager will only live"));
    }

    /// <summary>
    /// The json values carry their own quotes because they are pasted unchanged into the template.
    /// The rows cover an unknown snapshot, an unknown group, an unknown mixer and a text with no
    /// colon to split into mixer and name.
    /// </summary>
    [Theory]
    [InlineData("music1_Snapshot", "\"BC2_MasterMixer:Music3\"", "mixer BC2_MasterMixer has no snapshot \"Music3\"")]
    [InlineData("musicMixerGroup2", "\"BC2_MasterMixer:Master/Voices\"", "mixer BC2_MasterMixer has no group \"Master/Voices\"")]
    [InlineData("noMusicSnapshot", "\"NoMixer:NoMusic\"", "missing resource \"NoMixer\" (Mixer)")]
    [InlineData("noMusicSnapshot", "\"NoMusic\"", "expected \"MixerPath:Name\"")]
    public void Scene_data_that_names_no_group_or_snapshot_of_a_mixer_is_reported_with_its_field(string field, string json, string fault)
    {
        // The real mixer is copied into the temporary tree so that the first two rows fail on the
        // name after the colon and not on a missing mixer. NoMixer is missing because nothing else
        // but the template is put there.
        var tree = Game.TempFolder("workshop-audio-")
            .CopyFrom(World.Resources.Root, "BC2_MasterMixer.mixer.json")
            .Write("Manager.template.json", $$"""{ "name": "Manager", "components": [ { "type": "AdvancedAudioManager", "{{field}}": {{json}} } ] }""");
        var world = new World(assetRoot: tree.Root);
        world.Instantiate(world.Resources.Load<Template>("Manager"));
        // The log line must name the component and field before the fault, for example
        // "AdvancedAudioManager.noMusicSnapshot: missing resource ...", so that the faulty scene
        // data can be found.
        Assert.Contains(Game.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("AdvancedAudioManager." + field + ": " + fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_and_one_whose_object_is_gone_is_replaced()
    {
        var first = NewAdvancedManager("First");
        var second = NewAdvancedManager("Second");
        // The asserts come after a step, so the second manager's object only has to be gone by the
        // end of the next frame.
        Game.Step();
        Assert.True(second.Object.IsDestroyed);
        Assert.Same(first, AdvancedAudioManager.Instance);

        World.Destroy(first.Object);
        Game.Step();
        // Instance must read as null once its object is destroyed; the third manager then takes
        // the empty place instead of removing itself as the second did.
        Assert.Null(AdvancedAudioManager.Instance);
        var third = NewAdvancedManager("Third");
        Assert.Same(third, AdvancedAudioManager.Instance);
    }

    /// <summary>
    /// A level becomes 20 * log10(level) decibels: 0.5 gives -6.0206 and 0.1 gives -20. Zero has no
    /// finite logarithm and is held at -144, while 2 is first cut to 1 and gives 0. With nothing
    /// stored both levels count as full, which is also 0 dB.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0f, 0f)]
    [InlineData(0.5f, 0.1f, -6.0206f, -20f)]
    [InlineData(0f, 2f, -144f, 0f)] // clamped to 0..1
    public void Before_its_first_frame_the_manager_puts_the_stored_levels_on_the_mixer_in_decibels(float? sfx, float? music, float sfxDb, float musicDb)
    {
        if (sfx is { } s) World.Preferences.SetFloat(Settings.StoredKeys.SFX_LEVEL, s);
        if (music is { } m) World.Preferences.SetFloat(Settings.StoredKeys.MUSIC_LEVEL, m);
        // Both parameters start at -30, a value no row expects, so a manager that wrote nothing
        // would fail even in the rows that expect 0 dB.
        GameMixer.SetFloat("sfxLevel", -30f);
        GameMixer.SetFloat("musicLevel", -30f);
        NewAdvancedManager();
        Game.Step();
        Assert.True(GameMixer.GetFloat("sfxLevel", out var sfxLevel));
        Assert.True(GameMixer.GetFloat("musicLevel", out var musicLevel));
        Assert.Equal(sfxDb, sfxLevel, 3);
        Assert.Equal(musicDb, musicLevel, 3);
    }

    [Fact]
    public void A_sixth_play_in_a_pool_of_five_is_dropped_until_one_of_the_five_ends()
    {
        var manager = NewAdvancedManager();
        // The third clip is the only short one, so source 2 is the one that falls idle first.
        var tokens = new[] { 1f, 1f, 0.25f, 1f, 1f }.Select(length => manager.PlaySFX2D(Clip(length: length))).ToArray();
        Assert.DoesNotContain(0L, tokens);
        Assert.Equal(0L, manager.PlaySFX2D(Clip("Sixth")));
        Assert.DoesNotContain(Sources2D(manager), s => s.Clip?.Name == "Sixth");

        Game.Step(Frames(0.5f)); // the short one has ended
        var freed = Sources2D(manager)[2];
        Assert.False(freed.IsPlaying);
        // Source 2 is the only idle one, so the play must land there with the pitch and volume
        // given.
        Assert.NotEqual(0L, manager.PlaySFX2D(Clip("Sixth"), pitch: 1.5f, volume: 0.5f));
        Assert.Equal(("Sixth", 1.5f, 0.5f, true), (freed.Clip?.Name, freed.Pitch, freed.Volume, freed.IsPlaying));
        Assert.Equal(0L, manager.PlaySFX2D(null));
    }

    [Fact]
    public void A_source_handed_out_again_starts_from_its_defaults()
    {
        var manager = NewAdvancedManager();
        // Leaves source 0 of the 2D pool with an unusual pitch, loop and volume; the next line
        // does the same to the 3D pool.
        manager.StopSFX(manager.PlaySFX2D(Clip(), pitch: 2f, loop: true, volume: 0.3f));
        manager.PlaySFX3D(Clip(), Vector3.Zero, pitch: 0.5f, loop: true, volume: 0.2f);
        manager.StopAllSFX();
        // The arguments left out must be written to the source as pitch 1, no loop and volume 1.
        // Otherwise the values of the earlier play would still be there.
        manager.PlaySFX2D(Clip("Next"));
        manager.PlaySFX3D(Clip("Next3D"), World.CreateObject("Target").Transform);
        var s2 = Sources2D(manager)[0];
        var s3 = manager.audioSourcePool_3D!.audioSources[0];
        Assert.Equal(("Next", 1f, false, 1f), (s2.Clip?.Name, s2.Pitch, s2.Loop, s2.Volume));
        Assert.Equal(("Next3D", 1f, false, 1f), (s3.Clip?.Name, s3.Pitch, s3.Loop, s3.Volume));
    }

    [Fact]
    public void Tokens_start_at_1_count_up_and_after_the_largest_value_start_again_at_1()
    {
        var manager = NewAdvancedManager();
        // Both pools draw on one counter, so a token is enough to tell a 2D play from a 3D one.
        Assert.Equal([1L, 2L, 3L], new[] { manager.PlaySFX2D(Clip()), manager.PlaySFX3D(Clip(), Vector3.One), manager.PlaySFX2D(Clip()) });

        manager.StopAllSFX();
        // The counter holds the last token issued, so the next play gets long.MaxValue. The one
        // after it must skip the negative numbers and 0, since 0 means that nothing was played.
        manager.accessToken = long.MaxValue - 1;
        Assert.Equal(long.MaxValue, manager.PlaySFX2D(Clip()));
        Assert.Equal(1L, manager.PlaySFX2D(Clip()));
        Assert.Equal(2L, manager.PlaySFX3D(Clip(), World.CreateObject("Target").Transform));
    }

    [Fact]
    public void Stopping_twice_with_one_token_stops_once_and_leaves_a_new_play_on_that_source_alone()
    {
        var manager = NewAdvancedManager();
        var first = manager.PlaySFX2D(Clip("First"));
        var source = Sources2D(manager)[0];
        manager.StopSFX(first);
        Assert.False(source.IsPlaying);

        var second = manager.PlaySFX2D(Clip("Second"));
        Assert.True(source.IsPlaying); // the same source, free again
        // The source is playing again, but under the second token. The first no longer matches it,
        // and neither do 0 nor a number that was never issued.
        manager.StopSFX(first);
        manager.StopSFX(0);
        manager.StopSFX(12345);
        Assert.True(source.IsPlaying);
        manager.StopSFX(second);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Tokens_issued_before_StopAllSFX_do_nothing_afterwards()
    {
        var manager = NewAdvancedManager();
        var old2D = manager.PlaySFX2D(Clip());
        var old3D = manager.PlaySFX3D(Clip(), Vector3.One);
        manager.StopAllSFX();
        Assert.DoesNotContain(Sources2D(manager).Concat(manager.audioSourcePool_3D!.audioSources), s => s.IsPlaying);

        var new2D = manager.PlaySFX2D(Clip(length: 2f));
        manager.PlaySFX3D(Clip(length: 2f), Vector3.One);
        // Both old tokens belonged to the sources that now play the new clips. A fade of 0 would
        // stop the 3D one at once if its token still counted.
        manager.StopSFX(old2D);
        manager.FadeOutAndStopSFX(old3D, 0f);
        Game.Step();
        Assert.True(Sources2D(manager)[0].IsPlaying);
        Assert.True(manager.audioSourcePool_3D.audioSources[0].IsPlaying);
        // Shows that the new token does stop the source, so the silence of the old ones is not
        // just a StopSFX that does nothing.
        manager.StopSFX(new2D);
        Assert.False(Sources2D(manager)[0].IsPlaying);
    }

    [Fact]
    public void A_followed_sound_reaches_its_target_at_the_next_frame_a_sound_at_a_point_at_once()
    {
        var manager = NewAdvancedManager();
        var target = World.CreateObject("Target");
        target.Position = new Vector3(3, 4, 0);
        manager.PlaySFX3D(Clip(length: 5f), target.Transform);
        var followed = manager.audioSourcePool_3D!.audioSrcTransforms[0];
        // Following is done in the frame update, so the source is not yet at its target when the
        // play returns.
        Assert.NotEqual(target.Position, followed.Position);
        Game.Step();
        Assert.Equal(target.Position, followed.Position);
        // The target is moved during the play to show that its position is read again in each
        // frame and not just once at the start.
        target.Position = new Vector3(-2, 1, 0);
        Game.Step();
        Assert.Equal(target.Position, followed.Position);

        // Source 0 is still busy with its 5 second clip, so this play takes source 1. Its position
        // is checked without a step.
        manager.PlaySFX3D(Clip(length: 5f), new Vector3(7, 7, 0), volume: 0.4f);
        var atPoint = manager.audioSourcePool_3D.audioSources[1];
        Assert.Equal((new Vector3(7, 7, 0), 0.4f), (atPoint.Transform.Position, atPoint.Volume));
    }

    [Fact]
    public void After_StopAllSFX_a_sound_at_a_point_still_plays_and_the_stopped_sources_no_longer_follow()
    {
        var manager = NewAdvancedManager();
        var target = World.CreateObject("Target");
        manager.PlaySFX3D(Clip(length: 5f), target.Transform);
        // Two followers are needed: source 0 will be taken by a play at a point and source 1
        // restarted by hand.
        manager.PlaySFX3D(Clip(length: 5f), target.Transform);
        Game.Step();
        manager.StopAllSFX();
        Assert.All(manager.audioSourcePool_3D!.followTransforms, Assert.Null);

        Assert.NotEqual(0L, manager.PlaySFX3D(Clip(length: 5f), new Vector3(9, 0, 0)));
        manager.audioSourcePool_3D.audioSources[1].Play(); // an old follower plays again without a new target
        // The target moves after the stop, so a follow entry left behind would drag a source to
        // (-5, -5, 0) in the next frame.
        target.Position = new Vector3(-5, -5, 0);
        Game.Step();
        Assert.Equal(new Vector3(9, 0, 0), manager.audioSourcePool_3D.audioSrcTransforms[0].Position);
        Assert.NotEqual(target.Position, manager.audioSourcePool_3D.audioSrcTransforms[1].Position);
    }

    [Fact]
    public void Stopping_by_name_stops_the_first_playing_effect_of_that_name_or_all_of_them()
    {
        var manager = NewAdvancedManager();
        // The 2D sources become Splash, Ding, Splash and the first 3D source a further Splash,
        // each from a clip object of its own, so only the name can match them.
        var a = manager.PlaySFX2D(Clip("Splash"));
        manager.PlaySFX2D(Clip("Ding"));
        manager.PlaySFX3D(AudioClip.Create("Splash", 1f), Vector3.Zero);
        manager.PlaySFX2D(Clip("Splash"));

        // Only 2D source 0 stops; the Splash in source 2 and the one in the 3D pool play on.
        manager.StopSFXByName("Splash", stopAll: false);
        Assert.Equal([false, true, true], Sources2D(manager).Take(3).Select(s => s.IsPlaying));
        Assert.True(manager.audioSourcePool_3D!.audioSources[0].IsPlaying);
        manager.StopSFX(a); // already released by the stop
        // With stopAll the search covers both pools and still leaves Ding alone.
        manager.StopSFXByName("Splash", stopAll: true);
        Assert.Equal([false, true, false], Sources2D(manager).Take(3).Select(s => s.IsPlaying));
        Assert.False(manager.audioSourcePool_3D.audioSources[0].IsPlaying);
    }

    /// <summary>
    /// The last value is the length of the fade times 16: 0.375 s is 6 frames, 2 s is 32 and 0.5 s
    /// is 8. In the first row 1 s of the 1.375 s clip has been played, which leaves 0.375 s.
    /// </summary>
    [Theory]
    // fade asked, clip length, looping, seconds played before the fade, the fade heard in frames of 1/16 s
    [InlineData(2f, 1.375f, false, 1f, 6)] // clamped to the 0.375 s left of the clip
    [InlineData(2f, 1.375f, true, 1f, 32)] // a loop has no end to clamp to
    [InlineData(0.5f, 3f, false, 0f, 8)]
    public void A_fade_out_runs_over_its_time_at_most_the_rest_of_the_clip_and_then_stops_the_source(
        float fadeTime, float clipLength, bool loop, float playedBefore, int heardFrames)
    {
        var manager = NewAdvancedManager();
        var token = manager.PlaySFX2D(Clip(length: clipLength), loop: loop, volume: 0.8f);
        var source = Sources2D(manager)[0];
        Game.Step(); // the play starts this frame
        Game.Step(Frames(playedBefore));
        manager.FadeOutAndStopSFX(token, fadeTime);
        manager.StopSFX(token); // the token was released when the fade began
        // The fade's first step comes with the call, so half of it has passed one frame early.
        Game.Step(heardFrames / 2 - 1);
        // The fade is linear from the volume of the play, so halfway through 0.8 has become 0.4.
        Assert.Equal(0.4f, source.Volume, 0.02f);
        Assert.True(source.IsPlaying);
        // Brings the fade to one frame before its end. With 6 frames that is 1 from the call plus
        // 2 and 2, so 5, and the source must still be playing.
        Game.Step(heardFrames / 2 - 1);
        Assert.True(source.IsPlaying);
        Game.Step(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Volume, 0.001f);
    }

    [Fact]
    public void A_fade_of_zero_stops_at_once_and_a_fade_leaves_a_source_taken_by_a_new_play_alone()
    {
        var manager = NewAdvancedManager();
        var token = manager.PlaySFX2D(Clip(length: 2f), loop: true);
        manager.FadeOutAndStopSFX(token, 0f);
        Assert.False(Sources2D(manager)[0].IsPlaying);

        var fading = manager.PlaySFX2D(Clip(length: 2f), loop: true);
        var source = Sources2D(manager)[0];
        Game.Step();
        manager.FadeOutAndStopSFX(fading, 1f);
        Game.Step(Frames(0.25f));
        source.Stop(); // stopped from outside, then taken again
        var replay = manager.PlaySFX2D(Clip("Replay", 5f));
        // Runs well past the end of the one-second fade. If the fade still held the source, it
        // would have lowered the volume of the replay or stopped it.
        Game.Step(Frames(1.5f));
        Assert.True(source.IsPlaying);
        Assert.Equal(("Replay", 1f), (source.Clip?.Name, source.Volume));
        manager.StopSFX(replay);
        Assert.False(source.IsPlaying);
    }

    // ----- music -----

    private MixerSnapshot Snapshot(string name) => GameMixer.FindSnapshot(name)!;

    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 1.0f)]
    public void Music_moves_to_the_other_channel_in_a_quarter_second_from_silence_and_a_second_from_music(bool musicPlaying, float transition)
    {
        var manager = NewAdvancedManager();
        if (musicPlaying)
        {
            manager.PlayMusic(Clip("MenuMusic", 30f));
            // The first music fades in from silence in 0.25 s, so after 1.5 s no transition is
            // left to blur the one measured below.
            Game.Step(Frames(1.5f));
        }
        var channelBefore = manager.MusicChannel;
        manager.PlayMusic(Clip("FinaleMusic", 30f));
        Assert.Equal(1 - channelBefore, manager.MusicChannel);
        Assert.Same(Snapshot(manager.MusicChannel == 0 ? "Music1" : "Music2"), GameMixer.CurrentSnapshot);
        var current = manager.music[manager.MusicChannel];
        Assert.Equal(("FinaleMusic", true), (current.Clip?.Name, current.IsPlaying));

        // Stops one frame before the expected end, where the transition must still run; the next
        // frame must finish it. This pins the duration to a single frame.
        Game.Step(Frames(transition - FrameTime));
        Assert.True(GameMixer.InTransition);
        Game.Step();
        Assert.False(GameMixer.InTransition);
        var group = current.OutputMixerGroup!;
        Assert.Equal(0f, group.VolumeDb, 3);
    }

    [Fact]
    public void The_music_that_already_plays_changes_nothing_even_as_another_clip_of_the_same_name()
    {
        var manager = NewAdvancedManager();
        var menu = Clip("MenuMusic", 30f);
        manager.PlayMusic(menu);
        // Two seconds give a play position other than 0 and a finished transition, so a restart or
        // a new fade would show.
        Game.Step(Frames(2f));
        var channel = manager.MusicChannel;
        var time = manager.music[channel].Time;

        manager.PlayMusic(menu, playFromStart: true);
        manager.PlayMusic(AudioClip.Create("MenuMusic", 30f), playFromStart: true);
        manager.PlayMusic(null);
        Assert.Equal(channel, manager.MusicChannel);
        Assert.Equal(time, manager.music[channel].Time);
        Assert.False(GameMixer.InTransition);
        // The clip asked about is 1 s long and the one playing 30 s, so the names alone are
        // compared.
        Assert.True(manager.IsThisMusicAlreadyPlaying(AudioClip.Create("MenuMusic", 1f)));
        Assert.False(manager.IsThisMusicAlreadyPlaying(AudioClip.Create("FinaleMusic", 1f)));
    }

    [Theory]
    [InlineData(false, 1.5f)] // resumes where the fading track is
    [InlineData(true, 0f)]
    public void Coming_back_to_the_fading_track_resumes_it_unless_asked_to_play_from_the_start(bool playFromStart, float expectedTime)
    {
        var manager = NewAdvancedManager();
        var menu = Clip("MenuMusic", 30f);
        manager.PlayMusic(menu); // channel 1
        Game.Step();
        Game.Step(Frames(1f));
        manager.PlayMusic(Clip("FinaleMusic", 30f)); // channel 0; channel 1 fades out but plays on
        // The menu track has now played 1 s and then 0.5 s more while fading, which gives the 1.5
        // s expected when it resumes. The change takes 1 s, so the track is still fading out.
        Game.Step(Frames(0.5f));
        Assert.True(manager.music[1].IsPlaying);

        manager.PlayMusic(menu, playFromStart);
        Assert.Equal(1, manager.MusicChannel);
        Assert.Equal(expectedTime, manager.music[1].Time, 3);
        Assert.True(manager.music[1].IsPlaying);
    }

    [Fact]
    public void Fading_music_out_and_in_moves_only_the_snapshot()
    {
        var manager = NewAdvancedManager();
        manager.PlayMusic(Clip("MenuMusic", 30f));
        Game.Step();
        manager.FadeOutMusic(0.5f);
        Assert.Same(Snapshot("NoMusic"), GameMixer.CurrentSnapshot);
        Game.Step(Frames(0.5f));
        // The silence comes from the mixer group alone. The source keeps playing, so fading in
        // again continues the track without a restart.
        Assert.Equal(-80f, manager.music[1].OutputMixerGroup!.VolumeDb, 3);
        Assert.True(manager.music[1].IsPlaying);
        manager.FadeInMusic(0.5f);
        // Fading in returns to the snapshot of the current channel, here channel 1 and so Music2.
        Assert.Same(Snapshot("Music2"), GameMixer.CurrentSnapshot);
        Assert.Equal(0, manager.GetOtherMusicChannel());
    }
}
