/*
 * Checks how work run on a background thread hands its result back to the main loop. An operation
 * counts as done only when a frame has taken its result in, and a routine waiting on it goes on in
 * that same frame.
 */
using System.Collections;
using Boltwork.Engine.Hosting;

namespace Boltwork.Engine.Tests;

public class BackgroundWorkTests
{
    private sealed class Waiter : Component
    {
        public readonly List<string> Seen = new();

        public IEnumerator Wait(BackgroundOperation<int> operation)
        {
            Seen.Add($"start {Time.FrameCount}");
            yield return operation;
            Seen.Add($"result {operation.Result} in frame {Time.FrameCount}");
        }
    }

    [Fact]
    public void AResultIsTakenInAtTheStartOfTheNextFrameAndTheRoutineGoesOnThere()
    {
        using var host = new HeadlessHost();
        var waiter = new Node("Waiter").AddComponent<Waiter>();
        // One frame runs first, so the routine starts in frame 1 and the result can be told apart
        // in frame 2.
        host.Step();
        var work = host.Runtime.Background.Run(() => 6 * 7);
        waiter.StartRoutine(waiter.Wait(work));
        // Waiting until the worker is idle rules out slow work as the reason why IsDone is still
        // false on the next line.
        Assert.True(host.Runtime.Background.WaitForIdle(TimeSpan.FromSeconds(5)));
        Assert.False(work.IsDone); // finished on the worker, not yet taken in
        host.StepWorkFrames(1);
        Assert.Equal(["start 1", "result 42 in frame 2"], waiter.Seen);
    }

    [Fact]
    public void AThrowInTheWorkIsLoggedAndGivesTheDefault()
    {
        using var host = new HeadlessHost();
        var work = host.Runtime.Background.Run<string>(() => throw new IOException("disk gone"), "a test read");
        // The exception stays inside the operation: it still completes, with the default result
        // and a log line carrying the label given to Run.
        Assert.True(host.StepWorkUntil(() => work.IsDone, maxFrames: 2));
        Assert.Null(work.Result);
        Assert.Contains(host.Log.Lines, l => l.Contains("a test read") && l.Contains("disk gone"));
    }
}
