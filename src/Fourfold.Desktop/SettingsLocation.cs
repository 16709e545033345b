using Fourfold.Engine.Storage;

namespace Fourfold.Desktop;

/// <summary>Where the player's progress and settings live on this computer.</summary>
public static class SettingsLocation
{
    /// <summary>The settings file in <paramref name="folder"/>, or in the user's config folder when none is given.</summary>
    public static ISettingsStore Open(string? folder) => new FileSettingsStore(folder ?? FileSettingsStore.DefaultDirectory());
}
