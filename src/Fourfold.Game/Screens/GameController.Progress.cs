using Fourfold.Engine.Analytics;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

public partial class GameController
{
    /// <summary>
    /// A won level opened a new book: the finished book is reported complete and the new one
    /// started (there is none after the last), and the finished book's achievement is recorded.
    /// </summary>
    void BookCompleted()
    {
        int book = PlayerSettings.GetCurrentBookInt();
        World.Analytics.Progression(ProgressionStatus.Complete, "Book" + (book - 1));
        if (book != BookCount) World.Analytics.Progression(ProgressionStatus.Start, "Book" + book);
        Achievements.OpenAchievement(book - 1);
    }
}
