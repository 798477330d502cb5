/*
 * Checks that WindowSizeFile gives back the size and fullscreen flag it wrote, and that it falls
 * back to 1280 x 720 in a window when there is nothing usable to read. Each test works in the
 * harness's own asset folder.
 */
using Workshop.Platform.Desktop;
using Workshop.Tests.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform.WindowBackend;

/// <summary>The window opens at the size it had last time.</summary>
public class WindowSizeFileTests
{
    [Fact]
    public void The_size_written_at_close_is_the_size_read_at_the_next_start()
    {
        using var game = new GameHarness();
        var dir = Path.Combine(game.Assets.Root, "data");
        // Nothing has been written yet, and a first start is no error: the defaults come back.
        Assert.Equal((1280, 720, false), WindowSizeFile.Read(dir));

        WindowSizeFile.Write(dir, 900, 600);
        Assert.Equal((900, 600, false), WindowSizeFile.Read(dir));

        WindowSizeFile.Write(dir, 900, 600, fullscreen: true);
        Assert.Equal((900, 600, true), WindowSizeFile.Read(dir));
    }

    /// <summary>
    /// The rows are JSON cut short, a size too small to use, and a width that is not a number.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": 900 ")]
    [InlineData("{ \"width\": 5, \"height\": 5 }")]
    [InlineData("{ \"width\": \"wide\", \"height\": 500 }")]
    public void A_broken_or_silly_file_opens_the_first_time_size_with_a_warning(string content)
    {
        using var game = new GameHarness();
        File.WriteAllText(Path.Combine(game.Assets.Root, WindowSizeFile.FileName), content);

        Assert.Equal((1280, 720, false), WindowSizeFile.Read(game.Assets.Root));
        Assert.Single(game.Log.Containing(Workshop.Platform.LogLevel.Warning, WindowSizeFile.FileName));
    }
}
