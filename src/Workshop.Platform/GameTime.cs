namespace Workshop.Platform;

/// <summary>The game clock: advanced once a frame by the loop, read by sequences, tweens and clips.</summary>
public sealed class GameTime
{
    /// <summary>The fixed step of tests and headless runs.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>A stall never advances the game by more than this in one frame.</summary>
    public const float MaxStep = 0.1f;

    public double Now { get; private set; }
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    internal void Advance(float dt)
    {
        DeltaTime = Math.Clamp(dt, 0f, MaxStep);
        Now += DeltaTime;
        FrameCount++;
    }
}
