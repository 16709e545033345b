using Fourfold.Engine.Input;
using Fourfold.Engine.UI;
using Fourfold.Game.Tests.Menus;

namespace Fourfold.Game.Tests.Keys;

/// <summary>The focus ring on the home scene's screens: which buttons it visits, in which order, and what Enter does there.</summary>
public class HomeFocusTests
{
    static UIFocus Focus(HomeGame game) => UIFocus.Of(game.world);
    static string Order(HomeGame game) => string.Join(" ", Focus(game).Candidates().Select(c => c.name));

    static void Key(HomeGame game, GameAction action)
    {
        game.world.input.Press(action);
        game.host.Step();
    }

    static HomeGame InBookOne() => new(s => HomeGame.Progress(s, book: 1, level: 3, unlockedBook: 1, unlockedLevel: 3));

    [Fact]
    public void Each_home_screen_offers_its_own_buttons_top_to_bottom_left_to_right()
    {
        using var game = InBookOne();
        var seen = new List<string>();
        // During the title animation nothing can be pressed yet.
        game.Run(1f);
        seen.Add("title: " + Order(game));
        game.WaitForHome();
        seen.Add("home: " + Order(game));
        game.Press(game.home.moreButton!);
        game.Run(1.2f);
        seen.Add("settings: " + Order(game));
        game.Press(game.home.languageButton!);
        game.Run(0.7f);
        seen.Add("language: " + Order(game));
        game.Back(); game.Run(0.7f);
        game.Press(game.home.infoButton!);
        game.Run(0.7f);
        seen.Add("info: " + Order(game));
        game.Back(); game.Run(0.7f);
        game.Back(); game.Run(1.5f);
        game.Press(game.home.levelSelectionButton!);
        game.Run(1.5f);
        // Only the centred book's open levels: locked ones and the neighbouring books' pages are not pressable.
        seen.Add("levels: " + Order(game));
        Assert.Equal(new[]
        {
            "title: ",
            "home: InfoButton AchievementButton PlayButton MoreButton",
            "settings: InfoButton SoundButton MusicButton PowerSaveButton CloudButton LanguageButton MoreClose",
            "language: english german spanish french italian japanese brazilian russian schinese tchinese CloseButton",
            "info: Link Link Link Link CloseButton",
            "levels: LevelViewButton 1 2 3 BackButton",
        }, seen, StringComparer.Ordinal);
    }

    [Fact]
    public void The_language_panel_s_focus_starts_on_the_chosen_language()
    {
        using var game = InBookOne();
        PlayerPrefManager.setLanguage("german");
        game.home.highlightButton("german");
        game.home.dehighlightButton("english");
        game.WaitForHome();
        game.Press(game.home.moreButton!);
        game.Run(1.2f);
        game.Press(game.home.languageButton!);
        game.Run(0.7f);
        Key(game, GameAction.Next);
        Assert.Equal("german", Focus(game).focused?.name);
    }

    [Fact]
    public void Enter_on_the_focused_button_does_what_a_tap_does_and_the_ring_follows_to_the_next_screen()
    {
        using var game = InBookOne();
        game.WaitForHome();
        Key(game, GameAction.Next);
        Assert.Equal("InfoButton", Focus(game).focused?.name);
        // Play sits under the row of small buttons at the top.
        Key(game, GameAction.Down);
        Assert.Equal("PlayButton", Focus(game).focused?.name);
        Key(game, GameAction.Down);
        Assert.Equal("MoreButton", Focus(game).focused?.name);
        Key(game, GameAction.Confirm);
        game.Run(1.2f);
        Assert.Equal(2, game.screen);
        // The settings panel came up under the ring: it stands on the panel's first button.
        Assert.Equal("SoundButton", Focus(game).focused?.name);
        bool music = PlayerPrefManager.musicIsOn();
        Key(game, GameAction.Right);
        Key(game, GameAction.Confirm);
        game.Run(0.3f);
        Assert.Equal(!music, PlayerPrefManager.musicIsOn());
    }

    [Fact]
    public void An_arrow_past_the_last_level_of_a_book_turns_the_carousel_page()
    {
        using var game = InBookOne();
        game.OpenLevelSelection();
        Assert.Equal(1, game.carousel.currentIndex);
        Key(game, GameAction.Next);
        Key(game, GameAction.Next);
        Assert.Equal("1", Focus(game).focused?.name);
        Key(game, GameAction.Left);
        game.Run(1.5f);
        Assert.Equal(0, game.carousel.currentIndex);
        // The ring moved onto the new page, whose levels are all open.
        var focused = Focus(game).focused!;
        Assert.Equal("1", focused.name);
        Assert.Equal(game.LevelButton(0, 1).gameObject, focused.gameObject);
        Assert.Equal(10, Focus(game).Candidates().Count(c => c.name is not ("BackButton" or "LevelViewButton")));
        Key(game, GameAction.Confirm);
        game.Run(2f);
        Assert.Equal((0, 1), (PlayerPrefManager.getCurrentBookInt(), PlayerPrefManager.getCurrentLevelInt()));
    }

    [Fact]
    public void On_the_info_page_the_arrows_scroll_down_to_the_key_list_in_the_current_language()
    {
        using var game = InBookOne();
        game.WaitForHome();
        game.Press(game.home.infoButton!);
        game.Run(0.7f);
        var list = game.home.infoPanel!.gameObject.GetComponentInChildren<KeyList>()!;
        var heading = list.texts[0];
        var view = game.home.infoPanel.transform.Find("View")!.gameObject.GetComponent<RectTransform>()!;
        bool Shown() => view.GetScreenRect().Contains(heading.rectTransform.GetScreenRect().center);
        Assert.Equal("Keys and gamepad", heading.text);
        Assert.False(Shown());

        // The ring goes to the close button at the bottom; Down has no button further, so the page scrolls.
        Key(game, GameAction.Previous);
        Assert.Equal("CloseButton", Focus(game).focused?.name);
        for (int i = 0; i < 4 && !Shown(); i++) Key(game, GameAction.Down);
        Assert.True(Shown(), "the key list never scrolled into view");
        Assert.Equal("CloseButton", Focus(game).focused?.name);

        // The same keys, told in another language as soon as it is chosen.
        LanguageManager.applyLanguage("german");
        game.host.Step();
        Assert.Equal("Tastatur und Gamepad", heading.text);
        Assert.Equal("Esc (B): zurück", list.texts[^1].text);
    }

    [Fact]
    public void Arrows_on_the_home_screen_leave_the_hidden_level_selection_alone()
    {
        using var game = InBookOne();
        game.OpenLevelSelection();
        Assert.Equal(1, game.carousel.currentIndex);
        game.Back();
        game.Run(1.5f);
        Assert.Equal(0, game.screen);
        Key(game, GameAction.Next);
        Assert.Equal("InfoButton", Focus(game).focused?.name);
        // Nothing lies left of the top-left button: no page of the carousel behind the home screen turns.
        Key(game, GameAction.Left);
        Key(game, GameAction.Left);
        game.Run(1f);
        Assert.Equal(1, game.carousel.currentIndex);
        Assert.Equal("InfoButton", Focus(game).focused?.name);
    }

    [Fact]
    public void Within_the_carousel_the_arrows_stay_among_its_levels_and_turn_the_page_at_their_edge()
    {
        using var game = InBookOne();
        game.OpenLevelSelection();
        Key(game, GameAction.Next);
        Key(game, GameAction.Next);
        Key(game, GameAction.Right);
        Key(game, GameAction.Right);
        Assert.Equal("3", Focus(game).focused?.name);
        // The view switch up to the right is not where Right leads from the last open level: the page turns.
        Key(game, GameAction.Right);
        game.Run(1.5f);
        Assert.Equal(2, game.carousel.currentIndex);
        Assert.NotEqual("LevelViewButton", Focus(game).focused?.name);
    }
}
