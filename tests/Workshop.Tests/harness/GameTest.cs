namespace Workshop.Tests.Harness;

/// <summary>The base of a test class that plays the game: a fresh harness for each test.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        Game = new GameHarness();
    }

    protected GameHarness Game { get; }

    public virtual void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }
}
