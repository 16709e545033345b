using Fourfold.Engine.Core;

namespace Fourfold.Game.Settings;

/// <summary>
/// The achievements of the game: one per book, finished when the book is. They are kept in the
/// settings store under the book's index; a book below the unlocked one counts as finished too,
/// so books completed before achievements were kept show as done.
/// </summary>
public static class Achievements
{
    public const string KeyPrefix = "Achievement";

    static Engine.Storage.ISettingsStore? Store => PlayerSettings.StoreOverride ?? GameWorld.Current?.Settings;

    public static string Key(int book) => KeyPrefix + book;

    /// <summary>Reports book <paramref name="index"/> as completed; reporting it again changes nothing.</summary>
    public static void OpenAchievement(int index)
    {
        if (index < 0 || index >= DataManager.ChapterName.Count || Store is not { } store) return;
        var id = DataManager.ChapterName[index];
        Log.Info("openAchivment  " + id);
        store.SetInt(Key(index), 100);
        Log.Info($"Request to report progress of achievement with GID= {id} finished successfully.");
    }

    /// <summary>Whether the achievement of <paramref name="book"/> is finished.</summary>
    public static bool IsDone(int book) =>
        Store is { } store && (store.HasKey(Key(book)) || book < PlayerSettings.GetUnlockedBookInt());
}
