using Raylib_cs;

namespace Workshop.Platform.Desktop;

/// <summary>
/// Sound through raylib's miniaudio device, opened on its own, with or without a window. Short
/// clips are decoded once into a sound and each voice plays an alias of it, so one-shots overlap;
/// looping and long clips stream. The engine keeps time and playing state on the game clock; this
/// only makes voices heard. Without a sound device it warns once and stays silent.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Clips longer than this stream instead of being decoded whole (music, long speeches).</summary>
    private const float StreamAbove = 20f;

    private readonly Dictionary<AudioClip, Sound?> _sounds = [];
    private readonly Dictionary<AudioClip, Stack<Sound>> _idleAliases = [];
    private readonly HashSet<string> _unplayable = [];
    private readonly HashSet<Handle> _live = [];
    private bool _disposed;

    private abstract class Handle;
    private sealed class SoundHandle(AudioClip clip, Sound alias) : Handle
    {
        public AudioClip Clip { get; } = clip;
        public Sound Alias { get; } = alias;
    }
    private sealed class StreamHandle(Music music) : Handle
    {
        public Music Music = music;
    }

    public RaylibAudioOutput()
    {
        Raylib.InitAudioDevice();
        HasDevice = Raylib.IsAudioDeviceReady();
        if (!HasDevice) Log.Warning("No sound device; the game goes on silently");
    }

    public bool HasDevice { get; }

    public void Play(AudioVoice voice)
    {
        if (!HasDevice || voice.Clip.File is not { } file || _unplayable.Contains(file)) return;
        Handle? handle = voice.Loop || voice.Clip.Length > StreamAbove ? OpenStream(voice, file) : TakeAlias(voice.Clip, file);
        if (handle is null) return;
        voice.BackendData = handle;
        _live.Add(handle);
        Apply(voice);
        switch (handle)
        {
            case StreamHandle s:
                Raylib.PlayMusicStream(s.Music);
                if (voice.Time > 0) Raylib.SeekMusicStream(s.Music, (float)voice.Time);
                break;
            case SoundHandle s:
                Raylib.PlaySound(s.Alias);
                break;
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendData is not Handle handle) return;
        voice.BackendData = null;
        Release(handle);
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        switch (voice.BackendData)
        {
            case StreamHandle s when paused: Raylib.PauseMusicStream(s.Music); break;
            case StreamHandle s: Raylib.ResumeMusicStream(s.Music); break;
            case SoundHandle s when paused: Raylib.PauseSound(s.Alias); break;
            case SoundHandle s: Raylib.ResumeSound(s.Alias); break;
        }
    }

    public void Seek(AudioVoice voice)
    {
        switch (voice.BackendData)
        {
            case StreamHandle s:
                Raylib.SeekMusicStream(s.Music, (float)voice.Time);
                break;
            // A decoded sound can only start over; other positions keep playing where they are.
            case SoundHandle s when voice.Time < 0.01:
                Raylib.StopSound(s.Alias);
                Raylib.PlaySound(s.Alias);
                break;
        }
    }

    public void Apply(AudioVoice voice)
    {
        var volume = Math.Clamp(voice.Volume, 0f, 1f);
        var pitch = Math.Max(voice.Pitch, 0.01f);
        var pan = RaylibPan(voice.Pan);
        switch (voice.BackendData)
        {
            case StreamHandle s:
                s.Music.Looping = voice.Loop;
                Raylib.SetMusicVolume(s.Music, volume);
                Raylib.SetMusicPitch(s.Music, pitch);
                Raylib.SetMusicPan(s.Music, pan);
                break;
            case SoundHandle s:
                Raylib.SetSoundVolume(s.Alias, volume);
                Raylib.SetSoundPitch(s.Alias, pitch);
                Raylib.SetSoundPan(s.Alias, pan);
                // A voice told to loop after it started as a plain sound starts over when it runs out.
                if (voice.Loop && !voice.Paused && !Raylib.IsSoundPlaying(s.Alias)) Raylib.PlaySound(s.Alias);
                break;
        }
    }

    public void Update(World world, float deltaTime)
    {
        foreach (var handle in _live)
            if (handle is StreamHandle s) Raylib.UpdateMusicStream(s.Music);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var handle in _live.ToArray()) Release(handle);
        foreach (var aliases in _idleAliases.Values)
            foreach (var alias in aliases) Raylib.UnloadSoundAlias(alias);
        foreach (var sound in _sounds.Values)
            if (sound is { } s) Raylib.UnloadSound(s);
        _idleAliases.Clear();
        _sounds.Clear();
        if (HasDevice) Raylib.CloseAudioDevice();
    }

    // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right); ours from -1 (left) to 1 (right).
    private static float RaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;

    private StreamHandle? OpenStream(AudioVoice voice, string file)
    {
        var music = Raylib.LoadMusicStream(file);
        if (!Raylib.IsMusicValid(music)) { Unplayable(file); return null; }
        music.Looping = voice.Loop;
        return new StreamHandle(music);
    }

    private SoundHandle? TakeAlias(AudioClip clip, string file)
    {
        if (_idleAliases.TryGetValue(clip, out var idle) && idle.Count > 0) return new SoundHandle(clip, idle.Pop());
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var loaded = Raylib.LoadSound(file);
            sound = Raylib.IsSoundValid(loaded) ? loaded : null;
            _sounds[clip] = sound;
        }
        if (sound is not { } s) { Unplayable(file); return null; }
        return new SoundHandle(clip, Raylib.LoadSoundAlias(s));
    }

    private void Release(Handle handle)
    {
        if (!_live.Remove(handle)) return;
        switch (handle)
        {
            case StreamHandle s:
                Raylib.StopMusicStream(s.Music);
                Raylib.UnloadMusicStream(s.Music);
                break;
            case SoundHandle s:
                Raylib.StopSound(s.Alias);
                if (!_idleAliases.TryGetValue(s.Clip, out var idle)) _idleAliases[s.Clip] = idle = new Stack<Sound>();
                idle.Push(s.Alias);
                break;
        }
    }

    private void Unplayable(string file)
    {
        if (_unplayable.Add(file)) Log.Warning($"Sound file {file} cannot be decoded; its clip stays silent");
    }
}
