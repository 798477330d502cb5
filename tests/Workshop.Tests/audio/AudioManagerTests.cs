/*
 * Runs the older AudioManager and the small players around it, watching the pool's arrays, the
 * mixer's snapshot and levels, and World.Audio.Voices. NewManager wires a manager by hand and
 * activates it last, after which its pool can be used. One-shot plays are looked up among the
 * voices by their source, because they do not go through the pool. PlayAudio is not handed a
 * manager, so its test creates one before calling it, while SimpleAudioManager makes its own
 * object when Instance is read.
 */
using System.Numerics;
using Workshop.Audio;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Tests.Audio;

/// <summary>The older manager with its combined pool, the self-made one-shot player and the small players.</summary>
public sealed class AudioManagerTests : GameAudio
{
    /// <summary>
    /// Returns a manager that is already running: its pool exists without a step, but its music is
    /// loaded and not yet started.
    /// </summary>
    private AudioManager NewManager(string name = "OldAudioManager")
    {
        var obj = World.CreateObject(name);
        obj.SetActive(false); // the editor's fields are set before the manager comes to life
        var music = obj.AddComponent<AudioSource>();
        var sfx = obj.AddComponent<AudioSource>();
        var manager = obj.AddComponent<AudioManager>();
        manager.masterMixer = GameMixer;
        manager.music = music;
        manager.sfx = sfx;
        manager.musicSnapshot = GameMixer.FindSnapshot("Music1");
        manager.noMusicSnapshot = GameMixer.FindSnapshot("NoMusic");
        music.Clip = AudioClip.Create("MenuMusic", 30f);
        music.Loop = true;
        // Must stay after the assignments above, since activation starts the manager and builds
        // the pool from what is set by then.
        obj.SetActive(true);
        return manager;
    }

    private static AudioClip Clip(string name = "Boing", float length = 1f) => AudioClip.Create(name, length);

    [Fact]
    public void The_pool_holds_its_3D_sources_before_its_2D_ones_in_one_container_and_initialises_once()
    {
        var manager = NewManager();
        var pool = manager._audioSourcePool!;
        var container = manager.Object.FindChild(AudioSourcePool.CONTAINER_NAME)!;
        Assert.Equal([.. Enumerable.Repeat("Pooled3DAudioSource", 5), .. Enumerable.Repeat("Pooled2DAudioSource", 5)],
            container.Transform.Children.Select(c => c.Object.Name));

        // A second call is logged and otherwise ignored. The sizes stay 5 and 5, and the container
        // still has 10 children, so no extra sources were made.
        pool.InitPools(1, 1);
        Assert.Single(Game.Log.Containing("AudioSourcePool has already been initialized!"));
        Assert.Equal((5, 5, 10), (pool._audioSources2D.Length, pool._audioSources3D.Length, container.Transform.ChildCount));
    }

    [Fact]
    public void Effects_take_idle_sources_in_order_and_a_full_pool_plays_nothing()
    {
        var manager = NewManager();
        var pool = manager._audioSourcePool!;
        // Six plays meet five 2D sources, so Pitched5 finds none idle and is dropped without
        // disturbing the others.
        for (var i = 0; i < 6; i++) manager.PlaySFXWithPitch(Clip("Pitched" + i), 1.25f);
        Assert.Equal(["Pitched0", "Pitched1", "Pitched2", "Pitched3", "Pitched4"], pool._audioSources2D.Select(s => s.Clip?.Name));
        Assert.All(pool._audioSources2D, s => Assert.Equal((1.25f, true), (s.Pitch, s.IsPlaying)));
        Assert.Null(pool.GetPooled2DAudioSource());

        // PlaySFX plays on the manager's own sfx source, so it is heard even while the 2D pool is
        // full. The null clip after it adds no voice.
        manager.PlaySFX(Clip("OneShot"));
        manager.PlaySFX(null);
        Assert.Equal(["OneShot"], World.Audio.Voices.Where(v => v.Source == manager.sfx).Select(v => v.Clip.Name));
    }

    [Fact]
    public void A_3D_source_moves_to_its_target_at_once_and_keeps_its_old_target_when_none_is_given()
    {
        var manager = NewManager();
        var pool = manager._audioSourcePool!;
        var target = World.CreateObject("Target");
        target.Position = new Vector3(2, 3, 0);
        manager.PlaySFX3D(Clip(), target.Transform);
        var source = pool._audioSources3D[0];
        // No step comes before this check: the source is moved when it is handed out and not at
        // the next frame.
        Assert.Equal(target.Position, source.Transform.Position);

        // Returning a source stops it and puts it back at the origin, but its target is kept, as
        // the next lines show.
        pool.ReturnToPool(source);
        Assert.Equal((false, Vector3.Zero), (source.IsPlaying, source.Transform.Position));
        pool.ReturnToPool(source); // idle already: nothing happens
        // Passing null leaves the earlier target in place, so after the target moves to (-4, 1, 0)
        // the source follows it there in the next frame.
        Assert.Same(source, pool.GetPooled3DAudioSource(null));
        source.Clip = Clip();
        source.Play();
        target.Position = new Vector3(-4, 1, 0);
        Game.Step();
        Assert.Equal(target.Position, source.Transform.Position);

        pool.StopAllSounds();
        Assert.DoesNotContain(pool._audioSources2D.Concat(pool._audioSources3D), s => s.IsPlaying);
    }

    [Fact]
    public void Music_plays_on_its_one_source_and_the_snapshots_fade_it_in_and_out()
    {
        var manager = NewManager();
        // Starts from the silent snapshot so that PlayMusic has a real transition to make.
        GameMixer.TransitionTo(GameMixer.FindSnapshot("NoMusic")!, 0f);
        manager.PlayMusic(0.5f);
        Assert.True(manager.music!.IsPlaying);
        Assert.Same(manager.musicSnapshot, GameMixer.CurrentSnapshot);
        Game.Step(Frames(0.5f));
        Assert.False(GameMixer.InTransition);
        manager.FadeOutMusic();
        Assert.Same(manager.noMusicSnapshot, GameMixer.CurrentSnapshot);
        // Called without a time, the fade-out is still running after about 4.9 s, so its default
        // is longer than that.
        Game.Step(Frames(4.9f));
        Assert.True(GameMixer.InTransition);
    }

    [Fact]
    public void The_older_manager_also_puts_the_stored_levels_on_the_mixer_and_a_second_one_removes_itself()
    {
        World.Preferences.SetFloat(Settings.StoredKeys.SFX_LEVEL, 0.5f);
        World.Preferences.SetFloat(Settings.StoredKeys.MUSIC_LEVEL, 0f);
        var first = NewManager("First");
        var second = NewManager("Second");
        Game.Step();
        Assert.True(GameMixer.GetFloat("sfxLevel", out var sfx));
        Assert.True(GameMixer.GetFloat("musicLevel", out var music));
        // A level of 0.5 is 20 * log10(0.5), about -6.0206 dB, and 0 is held at -144. The rounding
        // allows an exact comparison within the tuple.
        Assert.Equal((-6.0206f, -144f), (MathF.Round(sfx, 4), music));
        Assert.True(second.Object.IsDestroyed);
        Assert.Same(first, AudioManager.Instance);
    }

    [Fact]
    public void The_simple_player_makes_itself_with_the_effects_group_and_after_its_object_is_gone_again()
    {
        var player = SimpleAudioManager.Instance;
        Assert.Equal("SimpleAudioManager (Gen)", player.Object.Name);
        Assert.Same(GameMixer.FindGroup("Master/SFXSetting/SFX"), player._audioSource!.OutputMixerGroup);
        Assert.Same(player, SimpleAudioManager.Instance);
        // Play returns the length of the clip in seconds, or 0 when there is nothing to play; the
        // second argument is the volume.
        Assert.Equal(0.75f, player.Play(Clip(length: 0.75f), 0.5f));
        Assert.Equal(0f, player.Play(null));
        Assert.Equal(0.5f, Assert.Single(World.Audio.Voices).Volume);

        World.Destroy(player.Object);
        Game.Step();
        // The destroyed player must not be handed out again, so reading Instance makes a new one.
        var again = SimpleAudioManager.Instance;
        Assert.NotSame(player, again);
        Assert.False(again.Object.IsDestroyed);
    }

    [Fact]
    public void PlayAudio_passes_clips_to_the_older_manager_and_logs_what_it_cannot_play()
    {
        var manager = NewManager();
        var playAudio = World.CreateObject("Button").AddComponent<PlayAudio>();
        // The cast picks the overload that takes a clip, since a bare null would fit the string
        // one too.
        playAudio.PlaySFX((AudioClip?)null);
        PlayAudio.PlaySFX("");
        PlayAudio.PlaySFX("sfx/NoSuchClip");
        PlayAudio.PlaySFX(Settings.AudioClips.buttonClicked);
        Assert.Single(Game.Log.Containing("Failed to play audio since it was null (probably from UI)"));
        // Two of the three calls by name play nothing, yet just one line of this kind is expected.
        Assert.Equal("Failed to play audio with resource: ", Assert.Single(Game.Log.Containing("Failed to play audio with resource")));
        Assert.Equal(["Button_click"], World.Audio.Voices.Where(v => v.Source == manager.sfx).Select(v => v.Clip.Name));
    }

    [Fact]
    public void RandomAudioFromEvent_plays_one_of_its_clips_and_nothing_without_a_source_or_clips()
    {
        var obj = World.CreateObject("Cogs");
        var player = obj.AddComponent<RandomAudioFromEvent>();
        player.PlayOneShotRandom(); // neither source nor clips
        player.audioSource = obj.AddComponent<AudioSource>();
        player.PlayOneShotRandom(); // no clips
        Assert.Empty(World.Audio.Voices);

        player.clips = [Clip("Cogs 1"), Clip("Cogs 2"), Clip("Cogs 3")];
        // With even odds, 60 draws miss a given clip with a chance of (2/3)^60, about 3 in 100
        // billion, so the test is practically certain to hear all three.
        for (var i = 0; i < 60; i++) player.PlayOneShotRandom();
        Assert.Equal(["Cogs 1", "Cogs 2", "Cogs 3"], World.Audio.Voices.Select(v => v.Clip.Name).Distinct().Order());
    }

    [Fact]
    public void A_random_pool_gives_each_number_once_and_is_then_empty()
    {
        var pool = new RandomPool(3);
        var drawn = new[] { pool.GetRandomNumber(), pool.GetRandomNumber(), pool.GetRandomNumber() };
        // The order of the draws is random, so they are sorted before the comparison.
        Assert.Equal([0, 1, 2], drawn.Order());
        Assert.True(pool.IsEmpty());
        Assert.Equal(0, pool.GetItemCount());
        Assert.False(pool.ContainsNumber(1));
        // The emptied pool drops its list, so the count and the search above have to work without
        // one.
        Assert.Null(pool.pool);

        var numbered = new RandomPool(4, 10);
        Assert.Equal((0, 4), (numbered.initialSize, numbered.GetItemCount()));
        // Remove takes an index and not a number: the pool holds 10 to 13, and index 1 takes out
        // 11.
        numbered.Remove(1);
        Assert.Equal([10, 12, 13], numbered.pool!);
        Assert.True(numbered.ContainsNumber(13) && !numbered.ContainsNumber(11));
        // A draw from a pool with nothing in it gives -1 instead of throwing.
        Assert.Equal(-1, new RandomPool(0).GetRandomNumber());
    }
}
