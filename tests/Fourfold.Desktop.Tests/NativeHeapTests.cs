namespace Fourfold.Desktop.Tests;

public class NativeHeapTests
{
    /// <summary>Frames (counted from 1) on which a trim falls due while the given scenes are shown one after another, each for its number of frames.</summary>
    static List<int> TrimFrames(params (string scene, int frames)[] shown)
    {
        var schedule = new TrimSchedule();
        var due = new List<int>();
        int frame = 0;
        foreach (var (name, count) in shown)
        {
            var scene = new object();
            for (int i = 0; i < count; i++)
            {
                frame++;
                if (schedule.Due(scene)) due.Add(frame);
            }
        }
        return due;
    }

    public static TheoryData<(string, int)[], int[]> Schedules => new()
    {
        // Nothing before the scene's first frames are done; then once a minute.
        { [("home", 29)], [] },
        { [("home", 3629)], [30] },
        { [("home", 7300)], [30, 3630, 7230] },
        // A new scene starts the count again: its loading is what most needs giving back.
        { [("home", 100), ("board", 3700)], [30, 130, 3730] },
        // A scene that comes and goes within its first frames is never trimmed for.
        { [("home", 10), ("board", 10), ("home", 40)], [50] },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void Trims_fall_due_after_a_scene_settles_and_then_at_a_steady_pace((string, int)[] shown, int[] expected) =>
        Assert.Equal(expected, TrimFrames(shown));

    [Fact]
    public void On_linux_the_allocator_is_reached_and_asked_more_than_once()
    {
        var heap = new NativeHeap();
        if (!OperatingSystem.IsLinux())
        {
            Assert.False(heap.Trim());
            return;
        }
        // The call must bind on a GNU system; a wrong library or entry name would quietly turn trimming off.
        Assert.True(heap.Trim());
        Assert.True(heap.Trim());
    }
}
