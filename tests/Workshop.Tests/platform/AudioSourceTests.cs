/*
 * Drives an AudioSource by stepping a World by hand in fixed slices of a second, then reads the
 * source's state and the voices listed in world.Audio. Calls such as Play only take effect in the
 * voice list once a frame has run, so the tests call Run before they look at voices, while Stop
 * and deactivation are checked with no frame in between. Frame counts follow from clip length,
 * pitch and the one frame that starts a voice. The delay test swaps in RecordingOutput to see when
 * the output is told to play and stop.
 */
using System.Numerics;
using Workshop.Platform;

namespace Workshop.Tests.Platform;

public class AudioSourceTests
{
    // A step that adds up exactly in binary, so "after its length" lands on a known frame.
    private const float Step = 1f / 16f;

    /// <summary>
    /// The default clip of 0.5 s is exactly 8 steps at pitch 1, and the frame counts in the tests
    /// below build on that. A change to the default or to Step shifts them.
    /// </summary>
    private static (World, AudioSource) NewSource(float clipLength = 0.5f)
    {
        var world = new World(assetRoot: Path.GetTempPath());
        var source = world.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("Tone", clipLength);
        return (world, source);
    }

    private static void Run(World world, int frames)
    {
        for (var i = 0; i < frames; i++) world.Step(Step);
    }

    /// <summary>
    /// Each row is clip length / pitch / Step: at pitch 2, 0.5 / 2 / (1/16) gives 4 frames. The
    /// first frame only starts the voice, so after 4 frames 3 have advanced it by 2/16 s each, to
    /// 0.375 s, which is one step short of the end. The extra frame then finishes it.
    /// </summary>
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(2f, 4)]
    [InlineData(0.5f, 16)]
    public void A_clip_stops_by_itself_after_its_length_divided_by_the_pitch(float pitch, int frames)
    {
        var (world, source) = NewSource();
        source.Pitch = pitch;
        source.Play();
        Run(world, frames); // the frame of the play starts the voice; time runs from the next
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f - pitch * Step, source.Time, 5);
        Run(world, 1);
        Assert.False(source.IsPlaying);
        Assert.Empty(world.Audio.Voices);
    }

    [Fact]
    public void A_looping_clip_wraps_around_and_keeps_playing()
    {
        var (world, source) = NewSource();
        source.Loop = true;
        source.Play();
        Run(world, 1 + 12); // 0.75 s of playing
        Assert.True(source.IsPlaying);
        // 12 advancing frames make 0.75 s, and taking off one clip length of 0.5 s leaves 0.25 s.
        Assert.Equal(0.25f, source.Time, 5);
        source.Loop = false;
        // With looping off, the remaining 0.25 s takes 4 frames, so a change of Loop must reach a
        // voice that is already playing.
        Run(world, 4);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_played_clip()
    {
        var (world, source) = NewSource(clipLength: 1f);
        source.Play();
        source.PlayOneShot(AudioClip.Create("Short", 0.25f), 0.5f);
        source.PlayOneShot(AudioClip.Create("Long", 0.5f));
        Run(world, 1);
        Assert.Equal(3, world.Audio.Voices.Count);
        Assert.Equal(0.5f, world.Audio.Voices.Single(v => v.Clip.Name == "Short").Volume);
        // Six frames in all advance the voices by 5/16 s. That is past the 0.25 s of Short but not
        // the 0.5 s of Long, so only Short has gone.
        Run(world, 5);
        Assert.Equal(["Tone", "Long"], world.Audio.Voices.Select(v => v.Clip.Name));
        // Stop has to end the one-shots as well as the played clip, or Long would still be in the
        // list.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(world.Audio.Voices);
    }

    [Fact]
    public void One_shots_alone_count_as_playing_and_leave_the_time_alone()
    {
        var (world, source) = NewSource();
        source.PlayOneShot(source.Clip);
        Run(world, 4);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // Nine frames in total are one to start the voice and eight to use up its 0.5 s.
        Run(world, 5);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Time_can_be_read_set_before_playing_sought_and_paused()
    {
        var (world, source) = NewSource(clipLength: 2f);
        source.Time = 1f;
        source.Play();
        Run(world, 1 + 4);
        Assert.Equal(1.25f, source.Time, 5);

        source.Time = 0.5f;
        // Seeking a playing voice costs no starting frame: both frames count, and 0.5 + 2/16 is
        // 0.625.
        Run(world, 2);
        Assert.Equal(0.625f, source.Time, 5);

        source.Pause();
        Run(world, 8);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.625f, source.Time, 5);

        source.UnPause();
        // Resuming costs no starting frame either, so the time goes on from 0.625 to 0.75. The 8
        // paused frames have added nothing.
        Run(world, 2);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.75f, source.Time, 5);

        source.Time = 99f; // clamped to the clip: over at the next frame
        Run(world, 1);
        Assert.False(source.IsPlaying);
        // Once the clip has run out, the time reads 0 and not the clamped end of the clip.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_delayed_play_counts_as_playing_and_starts_after_its_delay()
    {
        var output = new RecordingOutput();
        var world = new World(new AudioOnlyBackend(output), assetRoot: Path.GetTempPath());
        var source = world.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("Tone", 0.25f);
        source.PlayDelayed(0.25f);
        // The delay of 0.25 s is 4 steps and counts down from the first frame, so 3 frames leave
        // the source waiting and the fourth starts the voice. Another 4 frames play the 0.25 s
        // clip to its end.
        Run(world, 3);
        Assert.True(source.IsPlaying);
        Assert.Empty(output.Calls);
        Run(world, 1);
        Assert.Equal(["play Tone"], output.Calls);
        Run(world, 4);
        Assert.Equal(["play Tone", "stop Tone"], output.Calls);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_object_silences_its_source()
    {
        var (world, source) = NewSource();
        source.Loop = true;
        source.Play();
        Run(world, 2);
        source.Object.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(world.Audio.Voices);
    }

    [Fact]
    public void Mute_and_volume_scale_what_the_voice_is_heard_at()
    {
        var (world, source) = NewSource();
        source.Volume = 0.5f;
        source.Play();
        Run(world, 1);
        Assert.Equal(0.5f, world.Audio.Voices[0].Volume);
        source.Mute = true;
        Run(world, 1);
        Assert.Equal(0f, world.Audio.Voices[0].Volume);
        Assert.Equal(Step, source.Time, 5); // muted, its time still runs
    }

    [Fact]
    public void A_clip_at_a_point_plays_from_an_object_that_removes_itself_afterwards()
    {
        var world = new World(assetRoot: Path.GetTempPath());
        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Position = new Vector3(0, 0, -10);
        var source = AudioSource.PlayClipAtPoint(AudioClip.Create("Plop", 0.25f), new Vector3(3, 0, 0), 0.8f);
        Assert.NotNull(source);
        // A null clip gives a null source instead of an exception.
        Assert.Null(AudioSource.PlayClipAtPoint(null, Vector3.Zero));
        Run(world, 1);
        var voice = world.Audio.Voices.Single();
        Assert.True(voice.Pan > 0, "a sound right of the camera leans right");
        Assert.Equal(0.8f, voice.Volume, 5); // within the full-volume distance
        // The clip lasts 4 steps after its starting frame, and its object must be gone in the very
        // frame the sound ends.
        Run(world, 4);
        Assert.True(source.Object.IsDestroyed);
        Assert.Null(world.Find("One shot audio"));
    }

    [Fact]
    public void A_positional_sound_fades_with_distance_from_the_camera()
    {
        var world = new World(assetRoot: Path.GetTempPath());
        world.CreateObject("Main Camera").AddComponent<Camera>();
        var near = AudioSource.PlayClipAtPoint(AudioClip.Create("Near", 1f), new Vector3(0, 5, 0))!;
        var mid = AudioSource.PlayClipAtPoint(AudioClip.Create("Mid", 1f), new Vector3(0, 25, 0))!;
        var far = AudioSource.PlayClipAtPoint(AudioClip.Create("Far", 1f), new Vector3(0, -100, 0))!;
        Run(world, 1);
        // All three voices must exist for Voices[0] to work, so the far one is kept at volume 0
        // and not dropped. Rounding to 4 places is needed because the arrays are compared exactly.
        Assert.Equal([1f, 0.5f, 0f], new[] { near, mid, far }.Select(s => MathF.Round(s.Voices[0].Volume, 4)));
    }

    /// <summary>
    /// Notes play and stop calls in order and makes no sound. Update does nothing, so the end of a
    /// clip has to be worked out by the world and not reported by the output. Calls is not emptied
    /// between checks, so later expectations repeat the earlier entries.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Calls { get; } = [];
        public void Update(World world, float deltaTime) { }
        public void Play(AudioVoice voice) => Calls.Add("play " + voice.Clip.Name);
        public void Stop(AudioVoice voice) => Calls.Add("stop " + voice.Clip.Name);
    }
}
