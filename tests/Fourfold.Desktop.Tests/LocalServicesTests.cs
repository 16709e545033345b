using Fourfold.Engine.Analytics;
using Fourfold.Engine.Cloud;
using Fourfold.Engine.Core;
using Fourfold.Engine.Storage;

namespace Fourfold.Desktop.Tests;

public class LocalServicesTests
{
    const string Settings = "/home/ana/.config/fourfold";

    // The command line's folder, the settings entry, then which folder is used.
    public static TheoryData<string?, string?, string> Folders => new()
    {
        { null, null, "/home/ana/.config/fourfold/cloud" },
        { null, "   ", "/home/ana/.config/fourfold/cloud" },
        { null, "/mnt/sync/fourfold", "/mnt/sync/fourfold" },
        // A relative entry is read from the settings folder, not from wherever the game was started.
        { null, "../shared", "/home/ana/.config/shared" },
        { "/tmp/elsewhere", "/mnt/sync/fourfold", "/tmp/elsewhere" },
        // An entry that is no path at all leaves the cloud where it would be without one.
        { null, "bad\0name", "/home/ana/.config/fourfold/cloud" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_cloud_folder_comes_from_the_command_line_then_the_settings_then_the_settings_folder(string? option, string? entry, string used)
    {
        if (OperatingSystem.IsWindows()) return;
        var settings = new MemorySettingsStore();
        if (entry is not null) settings.SetString(LocalServices.CloudFolderKey, entry);
        Assert.Equal(used, LocalServices.CloudFolder(option, settings, Settings));
    }

    [Fact]
    public void The_window_keeps_its_log_in_the_settings_folder_and_the_cloud_where_it_is_told()
    {
        var settings = Path.Combine(Path.GetTempPath(), "fourfold-services-" + Guid.NewGuid().ToString("N"));
        var world = new GameWorld(new MemorySettingsStore());
        LocalServices.Attach(world, HostOptions.Parse(["--settings", settings, "--cloud", Path.Combine(settings, "synced")]));
        try
        {
            Assert.Equal(Path.Combine(settings, AnalyticsLog.DefaultFileName), Assert.IsType<AnalyticsLog>(world.Analytics).Path);
            Assert.Equal(Path.Combine(settings, "synced"), Assert.IsType<FolderCloudStore>(world.Cloud).Folder);
            world.Analytics.Design("Sound Off");
            Assert.Contains("\"name\":\"Sound Off\"", File.ReadAllText(Path.Combine(settings, AnalyticsLog.DefaultFileName)));
        }
        finally
        {
            if (Directory.Exists(settings)) Directory.Delete(settings, recursive: true);
        }
    }
}
