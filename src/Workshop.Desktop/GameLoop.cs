using System.Diagnostics;
using System.Globalization;
using Workshop.Desktop.Automation;
using Workshop.Platform;

namespace Workshop.Desktop;

/// <summary>
/// The main loop. Without a window the clock steps by the fixed frame, paced to real time unless
/// --fast; with a window it takes the real frame times, capped so a stall does not jump the game.
/// Scene dumps and screenshots fire in the first frame at or after their time.
/// </summary>
public sealed class GameLoop
{
    private const double Epsilon = 1e-6;

    /// <summary>Without vertical sync (a virtual display) a window would redraw thousands of times a second.</summary>
    private static readonly TimeSpan ShortestWindowFrame = TimeSpan.FromSeconds(1.0 / 240);

    private readonly World _world;
    private readonly Options _options;
    private readonly ScriptRunner? _script;
    private readonly Queue<TimedFile> _dumps;
    private readonly Queue<TimedFile> _screenshots;

    public GameLoop(World world, Options options, ScriptRunner? script)
    {
        _world = world;
        _options = options;
        _script = script;
        _dumps = new(options.SceneDumps.OrderBy(d => d.Seconds));
        _screenshots = new(world.Backend.HasWindow ? options.Screenshots.OrderBy(s => s.Seconds) : []);
    }

    public int Run()
    {
        var backend = _world.Backend;
        var paced = !backend.HasWindow && !_options.Fast;
        var clock = Stopwatch.StartNew();
        var lastFrame = clock.Elapsed;
        var nextFrame = TimeSpan.Zero;
        _world.FrameDrawn += TakeScreenshots;
        try
        {
            _script?.BeforeFrame();
            WriteDumps();
            while (!ShouldStop())
            {
                // A minimised window's game stands still: the wait is no frame time.
                if (backend.WaitWhileSuspended(_world)) lastFrame = clock.Elapsed;
                _world.Step(backend.HasWindow ? WindowStep(clock, ref lastFrame) : GameTime.FixedStep);
                WriteDumps();
                if (paced) nextFrame = Pace(clock, nextFrame);
                _script?.BeforeFrame();
            }
        }
        catch (Exception e)
        {
            Log.Error($"Unhandled error in the main loop at frame {_world.Time.FrameCount}: {e}");
            return ExitCode.Failed;
        }
        finally
        {
            _world.FrameDrawn -= TakeScreenshots;
        }
        foreach (var (seconds, file) in _dumps.Concat(_screenshots))
            Log.Warning($"{file} was not written: the session ended before {seconds.ToString("0.###", CultureInfo.InvariantCulture)} s.");
        _script?.SessionEnded();
        return _script?.Failed == true ? ExitCode.Failed : ExitCode.Clean;
    }

    /// <summary>The real time since the last frame, capped; the first frame takes the fixed step.</summary>
    private float WindowStep(Stopwatch clock, ref TimeSpan lastFrame)
    {
        var now = clock.Elapsed;
        if (_world.Time.FrameCount == 0)
        {
            lastFrame = now;
            return GameTime.FixedStep;
        }
        if (now - lastFrame < ShortestWindowFrame)
        {
            Thread.Sleep(ShortestWindowFrame - (now - lastFrame));
            now = clock.Elapsed;
        }
        var dt = (float)Math.Min((now - lastFrame).TotalSeconds, GameTime.MaxStep);
        lastFrame = now;
        return dt;
    }

    private bool ShouldStop()
    {
        if (_world.QuitRequested || _world.Backend.CloseRequested) return true;
        if (_script?.Failed == true) return true;
        if (_options.QuitAfter is { } limit && _world.Time.Now >= limit - Epsilon) return true;
        // Without a window nothing but the script drives the session, so its end is the end.
        return _script?.Finished == true && !_world.Backend.HasWindow && _options.QuitAfter is null;
    }

    // Sleeps to the next frame's time; after a long stall it starts counting afresh instead of rushing.
    private static TimeSpan Pace(Stopwatch clock, TimeSpan nextFrame)
    {
        var step = TimeSpan.FromSeconds(GameTime.FixedStep);
        nextFrame += step;
        var wait = nextFrame - clock.Elapsed;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        else if (wait < -step * 10) nextFrame = clock.Elapsed;
        return nextFrame;
    }

    private void WriteDumps()
    {
        while (_dumps.Count > 0 && _world.Time.Now >= _dumps.Peek().Seconds - Epsilon)
            SceneDump.WriteFile(_world, _dumps.Dequeue().File);
    }

    private void TakeScreenshots()
    {
        while (_screenshots.Count > 0 && _world.Time.Now >= _screenshots.Peek().Seconds - Epsilon)
        {
            var file = _screenshots.Dequeue().File;
            if (_world.Backend.SaveScreenshot(file)) Log.Info($"Screenshot saved to {file}");
            else Log.Warning($"Screenshot {file} could not be saved.");
        }
    }
}
