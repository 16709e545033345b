using Fourfold.Desktop;

namespace Fourfold.Desktop.Tests;

public class WindowPlacementTests
{
    static readonly Area Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    // (window, monitors, where it goes)
    public static TheoryData<Area, Area[], (int, int)> Places => new()
    {
        // Wholly on a monitor, or partly off it with its top edge to hold: it stays.
        { new(100, 100, 800, 600), [Left], (100, 100) },
        { new(1700, 900, 800, 600), [Left], (1700, 900) },
        { new(2000, 50, 800, 600), [Left, Right], (2000, 50) },
        // Its monitor is gone: onto the nearest one left, as far in as it fits.
        { new(2000, 50, 800, 600), [Left], (1120, 50) },
        { new(-5000, 300, 800, 600), [Left, Right], (0, 300) },
        { new(5000, -3000, 800, 600), [Left, Right], (2400, 0) },
        // Only a sliver of the top edge on the monitor, or the top above it: not enough to drag it by.
        { new(1900, 100, 800, 600), [Left], (1120, 100) },
        { new(100, -20, 800, 600), [Left], (100, 0) },
        // Larger than the monitor: its top-left corner (and title) stays on it.
        { new(-100, -100, 4000, 3000), [Left], (0, 0) },
        // Without monitors to go by, it is left alone.
        { new(5000, 5000, 800, 600), [], (5000, 5000) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_window_off_every_monitor_is_brought_back_onto_one(Area window, Area[] monitors, (int, int) expected)
    {
        Assert.Equal(expected, WindowPlacement.OntoMonitor(window, monitors));
    }

    [Fact]
    public void What_is_kept_is_read_back_as_it_was()
    {
        using var folder = new TempFolder("fourfold-placement-");
        var placement = new WindowPlacement(900, 600, -40, 25, true);
        Assert.True(placement.Save(folder.FullName));
        Assert.Equal(placement, WindowPlacement.Load(folder.FullName));
        // Nothing of the temporary file is left behind.
        Assert.Equal([WindowPlacement.FileName], Directory.GetFiles(folder.FullName).Select(Path.GetFileName));
        Assert.Null(WindowPlacement.Load(Path.Combine(folder.FullName, "missing")));
    }

    // (file content, what is read)
    public static TheoryData<string, WindowPlacement?> Files => new()
    {
        { "not json", null },
        { "[1, 2]", null },
        { "{\"width\": 900, \"height\": 600, \"x\": 10, \"y\": 20, \"fullscreen\": false}", new(900, 600, 10, 20, false) },
        // Half a size or half a place is none; a size out of range is none; a wrong type is none.
        { "{\"width\": 900, \"x\": 10, \"fullscreen\": true}", new(null, null, null, null, true) },
        { "{\"width\": 10, \"height\": 600, \"x\": 1, \"y\": 2}", new(null, null, 1, 2, false) },
        { "{\"width\": 900, \"height\": 99999}", new(null, null, null, null, false) },
        { "{\"width\": \"900\", \"height\": 600, \"fullscreen\": \"yes\"}", new(null, null, null, null, false) },
        { "{\"width\": 900.5, \"height\": 600, \"x\": 1e3, \"y\": 2}", new(null, null, null, null, false) },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_file_gives_what_can_be_used_of_it(string content, WindowPlacement? expected)
    {
        using var folder = new TempFolder("fourfold-placement-");
        File.WriteAllText(Path.Combine(folder.FullName, WindowPlacement.FileName), content);
        Assert.Equal(expected, WindowPlacement.Load(folder.FullName));
    }

    [Fact]
    public void A_file_that_is_no_file_or_far_too_large_is_not_read()
    {
        using var folder = new TempFolder("fourfold-placement-");
        var path = Path.Combine(folder.FullName, WindowPlacement.FileName);
        Directory.CreateDirectory(path);
        Assert.Null(WindowPlacement.Load(folder.FullName));
        // And a folder in its way makes saving fail with a line, not an exception.
        Assert.False(new WindowPlacement(900, 600, 0, 0, false).Save(folder.FullName));
        Directory.Delete(path);
        File.WriteAllText(path, "{\"width\": 900, \"height\": 600, \"pad\": \"" + new string(' ', (int)WindowPlacement.MaxFileBytes) + "\"}");
        Assert.Null(WindowPlacement.Load(folder.FullName));
    }

    static readonly WindowPlacement Remembered = new(900, 600, 10, 20, false);
    static readonly Area Now = new(300, 200, 1024, 768);

    // (remembered, this run's window as a window, --size given, covering the screen, what is kept)
    public static TheoryData<WindowPlacement?, Area?, bool, bool, WindowPlacement> Keeps => new()
    {
        { Remembered, Now, false, false, new(1024, 768, 300, 200, false) },
        // --size is this run's only: the remembered size stays; the place and fullscreen are kept.
        { Remembered, Now, true, true, new(900, 600, 300, 200, true) },
        { null, Now, true, false, new(null, null, 300, 200, false) },
        // A run that never saw its window as a window keeps what was remembered.
        { Remembered, null, false, true, new(900, 600, 10, 20, true) },
        { null, null, false, false, new(null, null, null, null, false) },
    };

    [Theory]
    [MemberData(nameof(Keeps))]
    public void The_kept_placement_is_the_last_window_but_never_a_size_from_the_command_line(
        WindowPlacement? remembered, Area? windowed, bool sizeGiven, bool fullscreen, WindowPlacement expected)
    {
        Assert.Equal(expected, WindowPlacement.Kept(remembered, windowed, sizeGiven, fullscreen));
    }

    [Theory]
    [InlineData(false, 900, 600)]
    [InlineData(true, 320, 240)]
    public void The_window_opens_at_the_remembered_size_unless_one_is_given(bool sizeGiven, int width, int height)
    {
        Assert.Equal((width, height), WindowPlacement.OpeningSize(Remembered, sizeGiven, (320, 240)));
        Assert.Equal((320, 240), WindowPlacement.OpeningSize(null, sizeGiven, (320, 240)));
    }
}
