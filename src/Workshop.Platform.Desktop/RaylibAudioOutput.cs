using Raylib_cs;

namespace Workshop.Platform.Desktop;

/// <summary>
/// Sound through raylib's miniaudio device, opened on its own, with or without a window. Short
/// clips are decoded once into a sound and each voice plays an alias of it, so one-shots overlap;
/// looping and long clips stream. The engine keeps time and playing state on the game clock; this
/// only makes voices heard, and puts a stream back in step when it fell behind or ran ahead of
/// its voice (a stalled frame starves the stream). Without a sound device it warns once and
/// stays silent. Closing does not wait for the device: it closes on a thread of its own, and the
/// next output opened waits for that.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Clips longer than this stream instead of being decoded whole (speeches, music).</summary>
    private const float StreamAbove = 5f;

    /// <summary>Decoded sounds kept for replay; beyond this the least recently played idle ones are let go.</summary>
    private const long DecodedBudgetBytes = 48L << 20;

    /// <summary>A stream this far from its voice's time, frame after frame, is sought back to it.</summary>
    private const double ResyncAboveSeconds = 0.04;
    private const int ResyncAfterFrames = 10;

    /// <summary>Seconds a stream plays after a start or a seek before its offset is read (over half as long again).</summary>
    private const double SettleSeconds = 0.5;

    /// <summary>The furthest a seek aims ahead of (or behind) its voice's time.</summary>
    private const double MaxLeadSeconds = 0.5;

    /// <summary>The device of the output disposed last, closing on its own thread.</summary>
    private static Task? _closing;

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
    private sealed class StreamHandle(Music music, AudioVoice voice) : Handle
    {
        public Music Music = music;
        public AudioVoice Voice { get; } = voice;
        public int FramesOff, SettleReads;
        /// <summary>Seconds played since its start or last seek, and the offsets read while it settles.</summary>
        public double SinceSeek, SettleSum;
        /// <summary>The offset from the voice's time the stream settled at after it started: in step.</summary>
        public double? InStep;
        /// <summary>How far ahead of the voice's time a seek aims, so it lands on it.</summary>
        public double Lead;
        /// <summary>The last seek was one of ours (a seek the game asked for lands where it lands).</summary>
        public bool Sought;

        public void AfterSeek(bool sought) => (FramesOff, SettleReads, SinceSeek, SettleSum, Sought) = (0, 0, 0, 0, sought);
    }

    /// <summary>Starts opening the device on a thread of its own (it talks to the sound server); the first sound waits for it.</summary>
    public RaylibAudioOutput()
    {
        var closing = _closing;
        _closing = null;
        _opening = Task.Factory.StartNew(() =>
        {
            closing?.Wait();
            Raylib.InitAudioDevice();
            bool ready = Raylib.IsAudioDeviceReady();
            return ready;
        }, TaskCreationOptions.LongRunning);
    }

    private readonly Task<bool> _opening;
    private bool _toldNoDevice;

    /// <summary>Waits for the device to have opened; the first to find none says so (on its own thread, where the game's log listeners are).</summary>
    public bool HasDevice
    {
        get
        {
            var ready = _opening.Result;
            if (!ready && !_toldNoDevice)
            {
                _toldNoDevice = true;
                Log.Warning("No sound device; the game goes on silently");
            }
            return ready;
        }
    }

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
                s.AfterSeek(sought: false);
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
        {
            if (handle is not StreamHandle s) continue;
            Raylib.UpdateMusicStream(s.Music);
            KeepInStep(s, deltaTime);
        }
    }

    /// <summary>
    /// Seeks a stream back to its voice's time once the two drifted apart by more than a little
    /// for several frames. The offset the stream settles at after it started (what the mixer
    /// reports is off by the frames in its buffers) is taken as in step, and drift is counted from
    /// there. A seek lands behind its target by the time the buffers take to fill again, so the
    /// stream is sought that much ahead, learnt from how far each seek landed off.
    /// </summary>
    private static void KeepInStep(StreamHandle s, float deltaTime)
    {
        var voice = s.Voice;
        var length = s.Music.Stream.SampleRate > 0 ? s.Music.FrameCount / (double)s.Music.Stream.SampleRate : 0;
        if (voice.Paused || length <= 0 || voice.Time >= length || !Raylib.IsMusicStreamPlaying(s.Music)) { s.FramesOff = 0; return; }
        double Wrap(double d) => voice.Loop ? d - length * Math.Round(d / length) : d;
        var off = Wrap(Raylib.GetMusicTimePlayed(s.Music) - voice.Time);
        s.SinceSeek += deltaTime;
        if (s.SinceSeek < SettleSeconds) return;
        if (s.SinceSeek < SettleSeconds * 1.5) { s.SettleSum += off; s.SettleReads++; return; }
        if (s.SettleReads > 0)
        {
            var settled = s.SettleSum / s.SettleReads;
            (s.SettleSum, s.SettleReads) = (0, 0);
            if (s.InStep is not { } inStep) { s.InStep = settled; return; }
            // Where the last seek landed: off by more than a little, the next seeks go that much further.
            var landed = Wrap(settled - inStep);
            if (s.Sought && Math.Abs(landed) > ResyncAboveSeconds)
            {
                s.Lead = Math.Clamp(s.Lead - landed, -MaxLeadSeconds, MaxLeadSeconds);
                Resync(s, landed);
            }
            return;
        }
        var drift = Wrap(off - s.InStep!.Value);
        s.FramesOff = Math.Abs(drift) > ResyncAboveSeconds ? s.FramesOff + 1 : 0;
        if (s.FramesOff >= ResyncAfterFrames) Resync(s, drift);
    }

    private static void Resync(StreamHandle s, double drift)
    {
        var length = s.Music.FrameCount / (double)s.Music.Stream.SampleRate;
        var target = s.Voice.Time + s.Lead;
        if (s.Voice.Loop) target = (target % length + length) % length;
        Raylib.SeekMusicStream(s.Music, (float)Math.Clamp(target, 0, length));
        s.AfterSeek(sought: true);
        Log.Info($"Sound: {Path.GetFileName(s.Voice.Clip.File)} drifted {drift * 1000:0} ms from the game clock; put back in step");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var handle in _live.ToArray()) Release(handle);
        foreach (var decoded in _decoded.Values)
            if (decoded is not null) Unload(decoded);
        _decoded.Clear();
        // Closing the device waits for the sound server; a quitting game should not.
        if (HasDevice) _closing = Task.Factory.StartNew(Raylib.CloseAudioDevice, TaskCreationOptions.LongRunning);
    }

    // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right); ours from -1 (left) to 1 (right).
    private static float RaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;

    private StreamHandle? OpenStream(AudioVoice voice, string file)
    {
        var music = Raylib.LoadMusicStream(file);
        if (!Raylib.IsMusicValid(music)) { Unplayable(file); return null; }
        music.Looping = voice.Loop;
        return new StreamHandle(music, voice);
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
