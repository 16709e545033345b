using Fourfold.Engine.Analytics;

namespace Fourfold.Game;

public partial class GameManagerScript
{
    /// <summary>
    /// A won level opened a new book: the finished book is reported complete and the new one
    /// started (there is none after the last), and the finished book's achievement is recorded.
    /// </summary>
    void BookCompleted()
    {
        int book = PlayerPrefManager.getCurrentBookInt();
        world.analytics.Progression(ProgressionStatus.Complete, "Book" + (book - 1));
        if (book != BookCount) world.analytics.Progression(ProgressionStatus.Start, "Book" + book);
        AchievementManagerScript.openAchievement(book - 1);
    }
}
