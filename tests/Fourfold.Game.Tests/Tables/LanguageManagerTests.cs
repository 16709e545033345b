
/*
 * Checks the translation tables and the choice of the current language. Table tests index
 * LanguageTables by language, while selection tests call ApplyLanguage, which sets the static
 * CurrentLanguage that GetText and TryGetText read from. The Languages and Keys arrays state the
 * expected content, so a new language or text key has to be added here as well as to the tables.
 * Tests of the unset state need CurrentLanguage to be empty when they begin.
 */
using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Tables;

public class LanguageManagerTests : TablesWorld
{
    /// <summary>
    /// The order is part of the expectation, as LanguageKeys is compared element by element. The
    /// list also supplies the cases for the per-language tests.
    /// </summary>
    static readonly string[] Languages =
        { "english", "german", "spanish", "french", "italian", "japanese", "brazilian", "russian", "schinese", "tchinese" };

    /// <summary>
    /// The complete key set of a language table. The eight entries after "Name" are chapter titles
    /// and have to match DataManager.ChapterName.
    /// </summary>
    static readonly string[] Keys =
    {
        "Name", "Learn to Stack", "Flip It", "Jump Up", "The Partitioner", "Do Swap", "God Tile", "Interchange Arena",
        "Journey Ends", "CONGRATULATIONS!", "Completed", "New Book Unlocked", "Cloud Service Enabled!",
        "Cloud Service Disabled!", "Power Saver Mode On", "Power Saver Mode Off", "Music On", "Music Off",
        "Sound On", "Sound Off", "Best With Headphones",
        "Progress Not Kept",
        "Keys", "Keys Pick", "Keys Walk", "Keys Move", "Keys Undo", "Keys Hint", "Keys Restart", "Keys Music", "Keys Back",
        "No Way From Here",
    };

    /// <summary>
    /// LanguageKeys is compared in order, but the table keys are sorted first because a
    /// dictionary's order is not part of the rule.
    /// </summary>
    [Fact]
    public void There_are_ten_languages_in_setting_order()
    {
        Assert.Equal(Languages, LanguageManager.LanguageKeys);
        Assert.Equal(Languages.OrderBy(l => l, StringComparer.Ordinal),
            LanguageManager.LanguageTables.Keys.OrderBy(l => l, StringComparer.Ordinal));
    }

    /// <summary>
    /// Built from the expected list and not from LanguageTables, so a missing table fails its case
    /// instead of silently dropping it.
    /// </summary>
    public static TheoryData<string> AllLanguages()
    {
        var data = new TheoryData<string>();
        foreach (var l in Languages) data.Add(l);
        return data;
    }

    /// <summary>
    /// The key sets must be equal, so a surplus key fails too. Chapter titles double as lookup
    /// keys, so renaming a chapter in DataManager alone breaks the check on ChapterName.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Every_language_has_every_key_and_a_text_for_it(string language)
    {
        var table = LanguageManager.LanguageTables[language];
        Assert.Equal(Keys.OrderBy(k => k, StringComparer.Ordinal), table.Keys.OrderBy(k => k, StringComparer.Ordinal));
        foreach (var chapter in DataManager.ChapterName) Assert.Contains(chapter, table.Keys);
        Assert.All(table.Values, text => Assert.False(string.IsNullOrWhiteSpace(text)));
    }

    /// <summary>
    /// The exempt Japanese text ends in a space, which the spot checks below pin. Trim also strips
    /// no-break spaces, but the French one stands before the exclamation mark, inside the text, and
    /// so passes.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Texts_carry_no_stray_spaces_but_the_shipped_one(string language)
    {
        foreach (var (key, text) in LanguageManager.LanguageTables[language])
        {
            if (language == "japanese" && key == "Sound On") continue;
            Assert.True(text == text.Trim(), $"{language} \"{key}\" = \"{text}\"");
            Assert.DoesNotContain("  ", text);
        }
    }

    [Theory]
    [InlineData("english", "English")]
    [InlineData("german", "Deutsch")]
    [InlineData("spanish", "Español")]
    [InlineData("french", "Français")]
    [InlineData("italian", "Italiano")]
    [InlineData("japanese", "日本語")]
    [InlineData("brazilian", "Português-Brasil")]
    [InlineData("russian", "Русский")]
    [InlineData("schinese", "简体中文")]
    [InlineData("tchinese", "繁體中文")]
    public void Each_language_names_itself(string language, string name)
    {
        Assert.Equal(name, LanguageManager.LanguageTables[language]["Name"]);
    }

    /// <summary>
    /// Texts must match to the character, including punctuation and the trailing space in the
    /// Japanese "Sound On". The escapes mark characters that are easily mistaken for a plain space
    /// or apostrophe.
    /// </summary>
    [Theory]
    [InlineData("english", "Interchange Arena", "Interchange Arena")]
    [InlineData("english", "Cloud Service Disabled!", "Cloud Service Disabled!")]
    [InlineData("german", "Do Swap", "Tauschgeschäft")]
    [InlineData("german", "Music Off", "Musik ans")]
    [InlineData("german", "Sound Off", "Ton ans")]
    [InlineData("german", "CONGRATULATIONS!", "Glückwunsch!")]
    [InlineData("spanish", "CONGRATULATIONS!", "¡Felicidades!")]
    [InlineData("spanish", "Interchange Arena", "Área de intercambio")]
    [InlineData("spanish", "Power Saver Mode Off", "Modo de ahorro de energía desactivado")]
    [InlineData("french", "CONGRATULATIONS!", "Félicitations\u00A0!")]
    [InlineData("french", "Interchange Arena", "Échiquier d\u2019échange")]
    [InlineData("french", "Power Saver Mode On", "Mode économie d'énergie On")]
    [InlineData("french", "Completed", "Terminé")]
    [InlineData("italian", "Completed", "completato")]
    [InlineData("italian", "Learn to Stack", "Impila")]
    [InlineData("japanese", "Sound On", "効果音 オン ")]
    [InlineData("japanese", "Sound Off", "効果音 オフ")]
    [InlineData("japanese", "CONGRATULATIONS!", "おめでとうございます！")]
    [InlineData("japanese", "Completed", "を完了")]
    [InlineData("brazilian", "Interchange Arena", "Troque de arena")]
    [InlineData("brazilian", "Completed", "Concluído")]
    [InlineData("russian", "Learn to Stack", "Учимся перемещатьr")]
    [InlineData("russian", "Journey Ends", "Заключительный этап")]
    [InlineData("schinese", "Learn to Stack", "学习堆叠。")]
    [InlineData("schinese", "Cloud Service Enabled!", "云服务开!")]
    [InlineData("tchinese", "Interchange Arena", "交換競技場")]
    [InlineData("tchinese", "Power Saver Mode Off", "省電模式關閉")]
    public void Spot_checked_texts(string language, string key, string text)
    {
        Assert.Equal(text, LanguageManager.LanguageTables[language][key]);
    }

    /// <summary>
    /// The index ^2 is the character just before the final mark. It has to be a no-break space, and
    /// no ordinary space may occur, so the text offers no place to wrap.
    /// </summary>
    [Fact]
    public void The_french_congratulation_breaks_no_line_before_its_mark()
    {
        var text = LanguageManager.LanguageTables["french"]["CONGRATULATIONS!"];
        Assert.Equal('\u00A0', text[^2]);
        Assert.DoesNotContain(' ', text);
    }

    /// <summary>
    /// The text equals its key in all ten tables, so translating it in one language means changing
    /// this test.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void New_Book_Unlocked_is_untranslated_everywhere(string language)
    {
        Assert.Equal("New Book Unlocked", LanguageManager.LanguageTables[language]["New Book Unlocked"]);
    }

    /// <summary>
    /// CurrentLanguage starts empty and is filled only by ApplyLanguage, which returns the language
    /// it applied. The fallback "missing" proves that english was really written to the store.
    /// </summary>
    [Fact]
    public void A_fresh_install_applies_and_stores_english()
    {
        Assert.Empty(LanguageManager.CurrentLanguage);
        var applied = LanguageManager.ApplyLanguage(PlayerSettings.GetLanguage());
        Assert.Equal("english", applied);
        Assert.Equal("English", LanguageManager.CurrentLanguage["Name"]);
        Assert.Equal("english", Store.GetString("language", "missing"));
    }

    /// <summary>
    /// Chapter 4 is "Do Swap", so its English title serves as the key for the German text.
    /// </summary>
    [Fact]
    public void German_titles_and_toasts()
    {
        PlayerSettings.SetLanguage("german");
        LanguageManager.ApplyLanguage(PlayerSettings.GetLanguage());
        Assert.Equal("Tauschgeschäft", LanguageManager.CurrentLanguage[DataManager.ChapterName[4]]);
        Assert.Equal("Musik ans", LanguageManager.GetText("Music Off"));
    }

    /// <summary>
    /// Builds the line from two lookups: the chapter title goes in quotes, then the word for
    /// completed, then a full stop.
    /// </summary>
    [Fact]
    public void The_french_completion_line_after_book_0()
    {
        LanguageManager.ApplyLanguage("french");
        var line = "'" + LanguageManager.CurrentLanguage[DataManager.ChapterName[0]] + "' "
                   + LanguageManager.CurrentLanguage["Completed"] + ".";
        Assert.Equal("'Apprendre à empiler' Terminé.", line);
    }

    /// <summary>
    /// Russian is applied first, so a fallback that merely kept the current language would be
    /// noticed. "English" is unknown because language keys are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("klingon")]
    [InlineData("English")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unknown_stored_language_falls_back_to_english(string? stored)
    {
        LanguageManager.ApplyLanguage("russian");
        Assert.Equal("english", LanguageManager.ApplyLanguage(stored));
        Assert.Same(LanguageManager.LanguageTables["english"], LanguageManager.CurrentLanguage);
    }

    /// <summary>
    /// The first half has to run before any ApplyLanguage call, since it tests the English fallback
    /// for an unset language. The second half shows that lookups then follow the applied table.
    /// </summary>
    [Fact]
    public void Texts_read_in_english_before_any_language_is_applied_and_unknown_keys_fail()
    {
        Assert.Equal("Sound Off", LanguageManager.GetText("Sound Off"));
        Assert.Throws<KeyNotFoundException>(() => LanguageManager.GetText("Vibration On"));
        Assert.False(LanguageManager.TryGetText("Vibration On", out _));

        LanguageManager.ApplyLanguage("tchinese");
        Assert.True(LanguageManager.TryGetText("Sound Off", out var text));
        Assert.Equal("聲音關閉", text);
    }
}
