/*
 * Checks on which frame a sequence resumes after each kind of wait, and that a sequence ends with
 * the activity of its owner. NewWorld gives a world and a bare component to start sequences on;
 * the tests step that world by hand and read the frame counts or steps that the sequences
 * recorded.
 */
using Workshop.Platform;

namespace Workshop.Tests.Platform;

public class SequenceTests
{
    private sealed class Host : Component;

    private static (World, Host) NewWorld()
    {
        var world = new World(assetRoot: Path.GetTempPath());
        return (world, world.CreateObject("Host").AddComponent<Host>());
    }

    [Fact]
    public void Waits_land_on_the_frames_they_should()
    {
        var (world, host) = NewWorld();
        var log = new List<string>();
        IEnumerator<Wait> Inner()
        {
            log.Add($"inner {world.Time.FrameCount}");
            yield return Wait.NextFrame;
            log.Add($"inner done {world.Time.FrameCount}");
        }
        IEnumerator<Wait> Run()
        {
            log.Add($"start {world.Time.FrameCount}");
            yield return Wait.NextFrame;
            log.Add($"next {world.Time.FrameCount}");
            yield return Wait.Seconds(0.1f);
            log.Add($"seconds {world.Time.FrameCount}");
            // The inner sequence starts in the same frame, 7, and when it ends in frame 8 the
            // outer one resumes in that frame too, without losing one in between.
            yield return Wait.For(Inner());
            log.Add($"after inner {world.Time.FrameCount}");
            yield return Wait.EndOfFrame;
            log.Add($"end of frame {world.Time.FrameCount}");
        }
        host.StartSequence(Run());
        for (var i = 0; i < 12; i++) world.Step(GameTime.FixedStep);
        // 0.1 s after frame 1 at 1/60 s per frame is frame 7 (6 steps, allowing float rounding).
        Assert.Equal(["start 0", "next 1", "seconds 7", "inner 7", "inner done 8", "after inner 8", "end of frame 8"], log);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_sequences()
    {
        var (world, host) = NewWorld();
        var steps = 0;
        IEnumerator<Wait> Count() { while (true) { steps++; yield return Wait.NextFrame; } }
        // Starting runs the sequence up to its first wait at once, which is step 1; the first
        // frame makes step 2. After the owner is deactivated the next frame adds nothing, so the
        // count stays 2.
        var handle = host.StartSequence(Count());
        world.Step(GameTime.FixedStep);
        host.Object.SetActive(false);
        world.Step(GameTime.FixedStep);
        Assert.False(handle.IsRunning);
        Assert.Equal(2, steps);
    }
}
