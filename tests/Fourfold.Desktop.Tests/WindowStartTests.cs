using Fourfold.Desktop;

namespace Fourfold.Desktop.Tests;

public class WindowStartTests
{
    [Theory]
    [InlineData(1, 1, 0)]   // the first try opens it
    [InlineData(3, 3, 2)]   // two refusals, then it opens
    [InlineData(5, 5, 4)]   // the last try still counts
    public void The_window_is_tried_again_until_it_opens(int opensOn, int expectedTries, int expectedWaits)
    {
        int tries = 0;
        var waits = new List<TimeSpan>();
        var problem = WindowStart.Retry(() => ++tries == opensOn ? null : $"refused {tries}", WindowStart.Attempts, waits.Add);
        Assert.Null(problem);
        Assert.Equal(expectedTries, tries);
        Assert.Equal(expectedWaits, waits.Count);
    }

    [Fact]
    public void After_every_attempt_failed_the_last_reason_is_given_and_the_waits_grow()
    {
        int tries = 0;
        var waits = new List<TimeSpan>();
        var problem = WindowStart.Retry(() => $"refused {++tries}", 4, waits.Add);
        Assert.Equal("refused 4", problem);
        Assert.Equal(4, tries);
        // No wait after the last attempt: the program says why at once.
        Assert.Equal(3, waits.Count);
        Assert.True(waits[0] > TimeSpan.Zero);
        Assert.True(waits[0] < waits[1] && waits[1] < waits[2], string.Join(", ", waits));
        // A display that takes a few seconds to come back is waited for, but not for ever.
        var total = Enumerable.Range(1, WindowStart.Attempts - 1).Aggregate(TimeSpan.Zero, (sum, i) => sum + WindowStart.WaitAfter(i));
        Assert.InRange(total.TotalSeconds, 1, 5);
    }

    [Fact]
    public void Standard_error_points_nowhere_only_while_the_call_runs()
    {
        if (!OperatingSystem.IsLinux()) return;
        static string Target() => new FileInfo("/proc/self/fd/2").LinkTarget ?? "";
        var before = Target();
        Assert.NotEqual("/dev/null", before);
        Assert.True(QuietStandardError.Available);

        var during = QuietStandardError.Run(Target);
        Assert.Equal("/dev/null", during);
        Assert.Equal(before, Target());

        // A call that throws still gives standard error back.
        Assert.Throws<InvalidOperationException>(() => QuietStandardError.Run<int>(() => throw new InvalidOperationException()));
        Assert.Equal(before, Target());
    }
}
