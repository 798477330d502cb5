namespace Workshop.Platform;

/// <summary>
/// The world's sound: every voice that plays, on the game clock. Once a frame it moves mixer
/// snapshots, advances each voice by the frame's time times its pitch, ends the clips that are
/// over (and wraps looping ones), works out volume and pan, and hands all that to the backend's
/// output, which only makes it heard.
/// </summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioVoice> _voices = [];
    private readonly List<Mixer> _transitions = [];

    internal AudioSystem(World world) { _world = world; }

    public IAudioOutput Output => _world.Backend.Audio;

    /// <summary>Voices that play or wait for their delay, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    internal void Begin(AudioVoice voice)
    {
        Compute(voice);
        _voices.Add(voice);
    }

    internal void End(AudioVoice voice)
    {
        if (voice.Ended) return;
        voice.Ended = true;
        _voices.Remove(voice);
        if (voice.Started) Output.Stop(voice);
        voice.Source.VoiceEnded(voice);
    }

    internal void SetPaused(AudioVoice voice, bool paused)
    {
        if (voice.Paused == paused || voice.Ended) return;
        voice.Paused = paused;
        if (voice.Started) Output.SetPaused(voice, paused);
    }

    internal void Track(Mixer mixer)
    {
        if (!_transitions.Contains(mixer)) _transitions.Add(mixer);
    }

    /// <summary>Once a frame, after the frame's updates and sequences.</summary>
    internal void Update(float deltaTime)
    {
        for (var i = _transitions.Count - 1; i >= 0; i--)
            if (!_transitions[i].Advance(deltaTime)) _transitions.RemoveAt(i);

        foreach (var voice in _voices.ToArray())
        {
            if (voice.Ended || voice.Paused) continue;
            if (!voice.Started)
            {
                // A voice starts sounding in the frame it was asked for (or its delay ran out), so its time runs from the next one.
                if (voice.Delay > 0) { voice.Delay -= deltaTime; if (voice.Delay > 0) continue; }
                Compute(voice);
                voice.Started = true;
                Output.Play(voice);
                continue;
            }
            voice.Time += deltaTime * (double)voice.Source.Pitch;
            var length = voice.Clip.Length;
            if (voice.Time >= length)
            {
                if (voice.Loop && length > 0) voice.Time %= length;
                else { voice.Time = length; End(voice); continue; }
            }
            Compute(voice);
            Output.Apply(voice);
        }
        Output.Update(_world, deltaTime);
    }

    private void Compute(AudioVoice voice)
    {
        var s = voice.Source;
        var gain = s.Mute ? 0f : s.Volume * voice.VolumeScale * (s.OutputMixerGroup?.EffectiveGain ?? 1f);
        var pan = 0f;
        if (s.SpatialBlend > 0 && _world.MainCamera is { } camera && !s.IsDestroyed)
        {
            var offset = s.Transform.Position - camera.Transform.Position;
            // The camera looks along +z, so only the offset across the screen counts as distance.
            var distance = MathF.Sqrt(offset.X * offset.X + offset.Y * offset.Y);
            var far = Math.Max(s.MaxDistance, s.MinDistance + 0.001f);
            var distanceGain = 1f - Math.Clamp((distance - s.MinDistance) / (far - s.MinDistance), 0f, 1f);
            gain *= 1f + (distanceGain - 1f) * s.SpatialBlend;
            // A sound at the screen's edge leans to that side without leaving the other ear empty.
            var halfWidth = Math.Max(camera.HalfWidth, 0.001f);
            pan = Math.Clamp(offset.X / halfWidth, -1f, 1f) * 0.6f * s.SpatialBlend;
        }
        voice.Volume = gain;
        voice.Pitch = s.Pitch;
        voice.Pan = pan;
        voice.Loop = voice.IsOneShot ? false : s.Loop;
    }
}
