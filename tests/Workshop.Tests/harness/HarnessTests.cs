/*
 * Checks the helpers other tests lean on: linked temporary trees, the timeout of RunUntil, and log
 * capture across threads. Each test builds and disposes its own TempFolder, GameHarness or
 * LogCapture, so no instance is shared between them.
 */
using Workshop.Platform;

namespace Workshop.Tests.Harness;

/// <summary>The harness's own promises, where a fault would hide in every test that leans on it.</summary>
public sealed class HarnessTests
{
    [Fact]
    public void A_linked_tree_leaves_out_what_it_is_told_and_its_deletion_leaves_the_source_whole()
    {
        using var source = new TempFolder("workshop-source-");
        source.Write("a.txt", "a").Write("Scenes/Keep.scene.json", "{}").Write("Scenes/Drop.scene.json", "{}").Write("music/tune.txt", "t");
        // The filter gets paths relative to the source with the platform's separator, hence
        // Path.Combine. Refusing one file inside Scenes forces a real Scenes folder here, while
        // music, with nothing refused below it, becomes a single link.
        var linked = new TempFolder("workshop-linked-").LinkTree(source.Root, path => path != Path.Combine("Scenes", "Drop.scene.json"));

        Assert.True(File.Exists(linked.PathOf("Scenes/Keep.scene.json")));
        Assert.False(File.Exists(linked.PathOf("Scenes/Drop.scene.json")));
        Assert.NotNull(new FileInfo(linked.PathOf("a.txt")).LinkTarget);
        Assert.NotNull(new DirectoryInfo(linked.PathOf("music")).LinkTarget);
        Assert.Null(new DirectoryInfo(linked.PathOf("Scenes")).LinkTarget); // made here, to hold the rest

        linked.Dispose();
        Assert.False(Directory.Exists(linked.Root));
        Assert.Equal(["Scenes/Drop.scene.json", "Scenes/Keep.scene.json", "a.txt", "music/tune.txt"],
            Directory.EnumerateFiles(source.Root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(source.Root, f)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_run_until_that_never_holds_fails_naming_the_condition()
    {
        using var game = new GameHarness();
        game.Start(game.Assets.Root);
        var never = false;
        var failure = Assert.ThrowsAny<Exception>(() => game.RunUntil(() => never, timeoutSeconds: 0.5));
        Assert.Contains("() => never", failure.Message);
        // RunUntil looks at the clock before each step, so it gives up on the first frame at or
        // past 0.5 s; two steps of slack cover that overshoot.
        Assert.InRange(game.Now, 0.5, 0.5 + 2 * GameTime.FixedStep);
    }

    [Theory]
    [InlineData(true)]  // a thread of its own
    [InlineData(false)] // the test's thread again, as a waited-for task may run
    public void A_second_thread_is_heard_once_and_letting_it_go_keeps_the_first_one_heard(bool ownThread)
    {
        using var log = new LogCapture();
        void Work()
        {
            // On the test's own thread this returns an ear that hears nothing, so the line is not
            // recorded twice and disposing it leaves the constructor's listener in place.
            using var _ = log.HearThisThread();
            Log.Warning("from the work");
        }
        if (ownThread)
        {
            var thread = new Thread(Work);
            thread.Start();
            thread.Join();
        }
        else Work();
        Log.Warning("from the test's thread");
        Assert.Equal(["from the work", "from the test's thread"], log.At(LogLevel.Warning));
    }
}
