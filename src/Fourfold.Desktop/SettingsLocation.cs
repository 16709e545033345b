using Fourfold.Engine.Storage;
using Fourfold.Game.Settings;

namespace Fourfold.Desktop;

/// <summary>Where the player's progress and settings live on this computer.</summary>
public static class SettingsLocation
{
    /// <summary>
    /// The settings file in <paramref name="folder"/>, or in the user's config folder when none is
    /// given. Saves merge with what other windows of the game saved, never lowering progress.
    /// </summary>
    public static ISettingsStore Open(string? folder) =>
        new FileSettingsStore(folder ?? FileSettingsStore.DefaultDirectory(), merge: new ProgressMerge());

    /// <summary>
    /// The line to refuse a folder the player named with, or null when settings can be kept there.
    /// Only a folder given on the command line is refused; the default one, when unusable, still
    /// lets the game run (and the game says that progress will not be kept).
    /// </summary>
    public static string? Refusal(string folder) =>
        FileSettingsStore.FolderProblem(folder) is { } problem
            ? $"The settings folder '{folder}' cannot be used: {problem}."
            : null;
}
