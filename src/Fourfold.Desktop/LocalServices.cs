using Fourfold.Engine.Analytics;
using Fourfold.Engine.Cloud;
using Fourfold.Engine.Core;
using Fourfold.Engine.Storage;

namespace Fourfold.Desktop;

/// <summary>
/// The desktop's stand-ins for the phone's online services, all kept on this computer: the
/// analytics log in the settings folder, and the cloud as a folder the player may sync.
/// </summary>
public static class LocalServices
{
    /// <summary>The settings entry naming the cloud folder; a relative one is taken from the settings folder.</summary>
    public const string CloudFolderKey = "cloudFolder";
    public const string DefaultCloudFolder = "cloud";

    public static void Attach(GameWorld world, HostOptions options)
    {
        var settingsFolder = options.SettingsFolder ?? FileSettingsStore.DefaultDirectory();
        world.Analytics = new AnalyticsLog(Path.Combine(settingsFolder, AnalyticsLog.DefaultFileName));
        world.Cloud = new FolderCloudStore(CloudFolder(options.CloudFolder, world.Settings, settingsFolder));
    }

    /// <summary>The command line's folder first, then the settings entry, then <c>cloud/</c> in the settings folder.</summary>
    public static string CloudFolder(string? option, ISettingsStore settings, string settingsFolder)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var entry = settings.HasKey(CloudFolderKey) ? settings.GetString(CloudFolderKey).Trim() : "";
        if (entry.Length > 0)
        {
            try { return Path.GetFullPath(Path.Combine(settingsFolder, entry)); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                Log.Warning($"The settings' {CloudFolderKey} '{entry}' is not a folder ({e.Message}); the cloud stays in the settings folder.");
            }
        }
        return Path.GetFullPath(Path.Combine(settingsFolder, DefaultCloudFolder));
    }
}
