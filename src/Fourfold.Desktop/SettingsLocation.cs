using Fourfold.Engine.Storage;

namespace Fourfold.Desktop;

/// <summary>Where the player's progress and settings live on this computer.</summary>
public static class SettingsLocation
{
    public static string DefaultFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Fourfold");

    public static ISettingsStore Open(string? folder)
    {
        _ = folder ?? DefaultFolder;
        return new MemorySettingsStore();
    }
}
