using Fourfold.Engine.Input;
using Fourfold.Engine.UI;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;
using Fourfold.Game.Tests.Menus;

namespace Fourfold.Game.Tests.Keys;

/// <summary>The focus ring on the home scene's screens: which buttons it visits, in which order, and what Enter does there.</summary>
public class HomeFocusTests
{
    static UIFocus Focus(HomeGame game) => UIFocus.Of(game.World);
    static string Order(HomeGame game) => string.Join(" ", Focus(game).Candidates().Select(c => c.Name));

    static void Key(HomeGame game, GameAction action)
    {
        game.World.Input.Press(action);
        game.Host.Step();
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
        game.Press(game.Home.MoreButton!);
        game.Run(1.2f);
        seen.Add("settings: " + Order(game));
        game.Press(game.Home.LanguageMenuButton!);
        game.Run(0.7f);
        seen.Add("language: " + Order(game));
        game.Back(); game.Run(0.7f);
        game.Press(game.Home.InfoButton!);
        game.Run(0.7f);
        seen.Add("info: " + Order(game));
        game.Back(); game.Run(0.7f);
        game.Back(); game.Run(1.5f);
        game.Press(game.Home.LevelSelectionButton!);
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
        PlayerSettings.SetLanguage("german");
        game.Home.HighlightButton("german");
        game.Home.DehighlightButton("english");
        game.WaitForHome();
        game.Press(game.Home.MoreButton!);
        game.Run(1.2f);
        game.Press(game.Home.LanguageMenuButton!);
        game.Run(0.7f);
        Key(game, GameAction.Next);
        Assert.Equal("german", Focus(game).Focused?.Name);
    }

    [Fact]
    public void Enter_on_the_focused_button_does_what_a_tap_does_and_the_ring_follows_to_the_next_screen()
    {
        using var game = InBookOne();
        game.WaitForHome();
        Key(game, GameAction.Next);
        Assert.Equal("InfoButton", Focus(game).Focused?.Name);
        // Play sits under the row of small buttons at the top.
        Key(game, GameAction.Down);
        Assert.Equal("PlayButton", Focus(game).Focused?.Name);
        Key(game, GameAction.Down);
        Assert.Equal("MoreButton", Focus(game).Focused?.Name);
        Key(game, GameAction.Confirm);
        game.Run(1.2f);
        Assert.Equal(2, game.Screen);
        // The settings panel came up under the ring: it stands on the panel's first button.
        Assert.Equal("SoundButton", Focus(game).Focused?.Name);
        bool music = PlayerSettings.MusicIsOn();
        Key(game, GameAction.Right);
        Key(game, GameAction.Confirm);
        game.Run(0.3f);
        Assert.Equal(!music, PlayerSettings.MusicIsOn());
    }

    [Fact]
    public void An_arrow_past_the_last_level_of_a_book_turns_the_carousel_page()
    {
        using var game = InBookOne();
        game.OpenLevelSelection();
        Assert.Equal(1, game.Carousel.CurrentIndex);
        Key(game, GameAction.Next);
        Key(game, GameAction.Next);
        Assert.Equal("1", Focus(game).Focused?.Name);
        Key(game, GameAction.Left);
        game.Run(1.5f);
        Assert.Equal(0, game.Carousel.CurrentIndex);
        // The ring moved onto the new page, whose levels are all open.
        var focused = Focus(game).Focused!;
        Assert.Equal("1", focused.Name);
        Assert.Equal(game.LevelButton(0, 1).GameObject, focused.GameObject);
        Assert.Equal(10, Focus(game).Candidates().Count(c => c.Name is not ("BackButton" or "LevelViewButton")));
        Key(game, GameAction.Confirm);
        game.Run(2f);
        Assert.Equal((0, 1), (PlayerSettings.GetCurrentBookInt(), PlayerSettings.GetCurrentLevelInt()));
    }

    [Fact]
    public void On_the_info_page_the_arrows_scroll_down_to_the_key_list_in_the_current_language()
    {
        using var game = InBookOne();
        game.WaitForHome();
        game.Press(game.Home.InfoButton!);
        game.Run(0.7f);
        var list = game.Home.InfoPanel!.GameObject.GetComponentInChildren<KeyList>()!;
        var heading = list.Texts[0];
        var view = game.Home.InfoPanel.Transform.Find("View")!.GameObject.GetComponent<RectTransform>()!;
        bool Shown() => view.GetScreenRect().Contains(heading.RectTransform.GetScreenRect().Center);
        Assert.Equal("Keys and gamepad", heading.Content);
        Assert.False(Shown());

        // The ring goes to the close button at the bottom; Down has no button further, so the page scrolls.
        Key(game, GameAction.Previous);
        Assert.Equal("CloseButton", Focus(game).Focused?.Name);
        for (int i = 0; i < 4 && !Shown(); i++) Key(game, GameAction.Down);
        Assert.True(Shown(), "the key list never scrolled into view");
        Assert.Equal("CloseButton", Focus(game).Focused?.Name);

        // The same keys, told in another language as soon as it is chosen.
        LanguageManager.ApplyLanguage("german");
        game.Host.Step();
        Assert.Equal("Tastatur und Gamepad", heading.Content);
        Assert.Equal("Esc (B): zurück", list.Texts[^1].Content);
    }

    [Fact]
    public void Arrows_on_the_home_screen_leave_the_hidden_level_selection_alone()
    {
        using var game = InBookOne();
        game.OpenLevelSelection();
        Assert.Equal(1, game.Carousel.CurrentIndex);
        game.Back();
        game.Run(1.5f);
        Assert.Equal(0, game.Screen);
        Key(game, GameAction.Next);
        Assert.Equal("InfoButton", Focus(game).Focused?.Name);
        // Nothing lies left of the top-left button: no page of the carousel behind the home screen turns.
        Key(game, GameAction.Left);
        Key(game, GameAction.Left);
        game.Run(1f);
        Assert.Equal(1, game.Carousel.CurrentIndex);
        Assert.Equal("InfoButton", Focus(game).Focused?.Name);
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
        Assert.Equal("3", Focus(game).Focused?.Name);
        // The view switch up to the right is not where Right leads from the last open level: the page turns.
        Key(game, GameAction.Right);
        game.Run(1.5f);
        Assert.Equal(2, game.Carousel.CurrentIndex);
        Assert.NotEqual("LevelViewButton", Focus(game).Focused?.Name);
    }
}
