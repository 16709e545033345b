
using Fourfold.Game.Settings;

namespace Fourfold.Desktop;

/// <summary>Every text the game can show, so the font atlas holds their characters from the first frame.</summary>
public static class GameTexts
{
    public static IEnumerable<string> All()
    {
        foreach (var (_, table) in LanguageManager.LanguageTables)
        {
            foreach (var (key, text) in table)
            {
                yield return key;
                yield return text;
            }
        }
    }
}
