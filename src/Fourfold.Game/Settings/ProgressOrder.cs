namespace Fourfold.Game.Settings;

/// <summary>
/// How two places in the game compare: the book decides, the level only within the same book.
/// Progress kept in two places is merged with this one order, never key by key, so book 2 level 1
/// stays ahead of book 1 level 15.
/// </summary>
public static class ProgressOrder
{
    /// <summary>Below 0 when (bookA, levelA) comes before (bookB, levelB), 0 when they are the same place, above 0 when it is further on.</summary>
    public static int Compare(int bookA, int levelA, int bookB, int levelB) =>
        bookA != bookB ? bookA.CompareTo(bookB) : levelA.CompareTo(levelB);
}
