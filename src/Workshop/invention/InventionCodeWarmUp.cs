using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// Runs the reading and expanding of an invention once on a worker while the menu waits for a
/// tap, so the first invention entered does not spend its frame under black compiling that code.
/// It reads a description held here, against no resource tree and with no atlas: it touches no
/// world, no file and no shared state, and the description is fault-free so nothing is logged.
/// </summary>
public static class InventionCodeWarmUp
{
    private static int _started;

    // The kinds of piece and field inventions use: places with gaps, hidden, turned, scaled and
    // nested pieces, "when" and "otherwise", a shelf element of its own, decoys and the narrator.
    private const string Sample = """
        {
          "invention": "WarmUp",
          "goal": ["Boat"],
          "narrator": { "at": [5.5, -3.25], "scale": 0.45 },
          "parts": ["Fan", "Crank"],
          "decoys": ["Sock"],
          "shelf": ["Fan", "Sock", "Crank"],
          "pieces": [
            { "name": "FanHub", "at": [-4.4, 2.3, 4.4], "plays": {"HubSpins": "Crank"}, "sounds": ["Rattle"] },
            { "name": "FanBlades", "at": [-4.4, 2.3, 4.3], "plays": {"FanBlows": "Crank"}, "sounds": ["Whoosh"], "part": "Fan", "gap": {"swells": 1.2, "when": "Crank"} },
            { "name": "CrankHandle", "element": "CrankOnAxle", "at": [-4.4, 0.3, 4.2], "plays": {"CrankTurns": "otherwise"}, "part": "Crank", "shelfElement": "Crank", "gap": {"swells": 0.4} },
            { "name": "Wind", "at": [-1.7, 1.5, 4.6], "turn": -12, "hidden": true, "plays": {"WindBlows": "Crank Fan"} },
            { "name": "Boat", "at": [0, -1.35, 4], "plays": {"BoatSails": "Crank Fan", "BoatBobs": "otherwise"}, "scale": 0.5,
              "pieces": [ { "name": "Sailor", "element": "SailorArm", "at": [-0.85, 0.8, 0.2], "turn": -60 } ] }
          ]
        }
        """;

    /// <summary>Starts the warm-up on a worker, once a process.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        new Thread(RunQuietly) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Invention warm-up" }.Start();
    }

    /// <summary>Reads and expands the sample; null if it no longer reads (the sample went stale).</summary>
    internal static ObjectFile? Run()
    {
        var noResources = Path.Combine(Path.GetTempPath(), "no-resources-" + Guid.NewGuid().ToString("N"));
        var description = InventionDescriptionParser.Parse("warm-up", Sample, noResources);
        return description is null ? null : InventionExpander.Expand(description, _ => null);
    }

    // Only an optimisation: a failure here must not end the game, and this thread may not log.
    private static void RunQuietly()
    {
        try { Run(); }
        catch (Exception) { }
    }
}
