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
    /// <summary>Clips longer than this stream instead of being decoded whole (speeches, music).</summary>
    private const float StreamAbove = 5f;

    /// <summary>Decoded sounds kept for replay; beyond this the least recently played idle ones are let go.</summary>
    private const long DecodedBudgetBytes = 48L << 20;

    private readonly Dictionary<AudioClip, Decoded?> _decoded = [];
    private readonly HashSet<string> _unplayable = [];
    private readonly HashSet<Handle> _live = [];
    private readonly List<Handle> _heldBySuspend = [];
    private long _decodedBytes, _plays;
    private bool _disposed;

    /// <summary>A clip decoded into a sound, and the aliases of it that are not playing.</summary>
    private sealed class Decoded(Sound sound)
    {
        public Sound Sound { get; } = sound;
        public Stack<Sound> IdleAliases { get; } = new();
        public int Playing;
        public long LastPlay;
        // The device mixes 32-bit float stereo; raylib converts each sound to that.
        public long Bytes => Sound.FrameCount * 2L * sizeof(float);
    }

    private abstract class Handle;
    private sealed class SoundHandle(Decoded decoded, Sound alias) : Handle
    {
        public Decoded Decoded { get; } = decoded;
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

    /// <summary>Holds every playing sound where it is (the window is minimised); <see cref="ResumeAll"/> goes on from there.</summary>
    public void PauseAll()
    {
        foreach (var handle in _live)
        {
            switch (handle)
            {
                case StreamHandle s when Raylib.IsMusicStreamPlaying(s.Music): Raylib.PauseMusicStream(s.Music); break;
                case SoundHandle s when Raylib.IsSoundPlaying(s.Alias): Raylib.PauseSound(s.Alias); break;
                default: continue;
            }
            _heldBySuspend.Add(handle);
        }
    }

    public void ResumeAll()
    {
        foreach (var handle in _heldBySuspend.Where(_live.Contains))
        {
            if (handle is StreamHandle s) Raylib.ResumeMusicStream(s.Music);
            else if (handle is SoundHandle a) Raylib.ResumeSound(a.Alias);
        }
        _heldBySuspend.Clear();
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
        foreach (var decoded in _decoded.Values)
            if (decoded is not null) Unload(decoded);
        _decoded.Clear();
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
        if (!_decoded.TryGetValue(clip, out var decoded))
        {
            var loaded = Raylib.LoadSound(file);
            decoded = Raylib.IsSoundValid(loaded) ? new Decoded(loaded) : null;
            _decoded[clip] = decoded;
            if (decoded is not null) _decodedBytes += decoded.Bytes;
        }
        if (decoded is null) { Unplayable(file); return null; }
        decoded.Playing++;
        decoded.LastPlay = ++_plays;
        TrimDecoded();
        return new SoundHandle(decoded, decoded.IdleAliases.Count > 0 ? decoded.IdleAliases.Pop() : Raylib.LoadSoundAlias(decoded.Sound));
    }

    /// <summary>Keeps the decoded sounds within budget by letting go of the idle ones played longest ago.</summary>
    private void TrimDecoded()
    {
        if (_decodedBytes <= DecodedBudgetBytes) return;
        foreach (var (clip, decoded) in _decoded.Where(e => e.Value is { Playing: 0 }).OrderBy(e => e.Value!.LastPlay).ToArray())
        {
            if (_decodedBytes <= DecodedBudgetBytes) break;
            Unload(decoded!);
            _decoded.Remove(clip);
        }
    }

    private void Unload(Decoded decoded)
    {
        foreach (var alias in decoded.IdleAliases) Raylib.UnloadSoundAlias(alias);
        decoded.IdleAliases.Clear();
        Raylib.UnloadSound(decoded.Sound);
        _decodedBytes -= decoded.Bytes;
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
                s.Decoded.IdleAliases.Push(s.Alias);
                s.Decoded.Playing--;
                break;
        }
    }

    private void Unplayable(string file)
    {
        if (_unplayable.Add(file)) Log.Warning($"Sound file {file} cannot be decoded; its clip stays silent");
    }
}
