namespace Workshop.Tests.Harness;

/// <summary>The base of a test class that plays the game: a fresh harness for each test, the statics reset around it.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest(bool resetsStatics = true)
    {
        Game = new GameHarness(resetsStatics);
    }

    protected GameHarness Game { get; }

    public virtual void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }
}
