using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>
/// The short list of keys and pad buttons on the information page, in the current language: a
/// heading and one line a key. The lines follow a change of language while the page exists.
/// </summary>
public sealed class KeyList : Component
{
    /// <summary>The heading's text key, then one text key per line.</summary>
    public static readonly string[] TextKeys =
        { "Keys", "Keys Pick", "Keys Walk", "Keys Move", "Keys Undo", "Keys Hint", "Keys Restart", "Keys Music", "Keys Back" };

    readonly List<(Text text, string key)> lines = new();
    InfoColumn? column;
    IReadOnlyDictionary<string, string>? shownIn;

    /// <summary>The texts of the list, heading first.</summary>
    public IReadOnlyList<Text> Texts => lines.Select(l => l.text).ToList();

    /// <summary>Adds the list's rows to the information page's column, after what it holds so far.</summary>
    public static KeyList Build(Transform content, InfoColumn column)
    {
        var list = content.GameObject.AddComponent<KeyList>();
        list.column = column;
        for (int i = 0; i < TextKeys.Length; i++)
        {
            bool heading = i == 0;
            var text = InfoPage.Label(content, "", heading ? 58 : 36, heading);
            list.lines.Add((text, TextKeys[i]));
            column.Rows.Add((text, null, heading ? 24f : 6f));
        }
        list.Refresh();
        return list;
    }

    protected override void Update()
    {
        if (!ReferenceEquals(shownIn, LanguageManager.CurrentLanguage)) Refresh();
    }

    void Refresh()
    {
        shownIn = LanguageManager.CurrentLanguage;
        foreach (var (text, key) in lines)
            text.Content = LanguageManager.TryGetText(key, out var t) ? t : "";
        column?.Relayout();
    }
}
