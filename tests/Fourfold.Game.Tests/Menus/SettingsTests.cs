using Fourfold.Engine.UI;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The settings panel's switches, the language panel, and the back key on the home screens.</summary>
public class SettingsTests
{
    static RectTransform SwitchOf(HomeManager home, string name) => name switch
    {
        "sound" => home.soundButton!,
        "music" => home.musicButton!,
        _ => home.powerSaveButton!,
    };

    [Theory]
    [InlineData("sound", PlayerPrefManager.SoundKey, 1)]
    [InlineData("music", PlayerPrefManager.MusicKey, 1)]
    [InlineData("power", PlayerPrefManager.SavePowerKey, 0)]
    public void A_switch_writes_the_store_and_shows_its_state_both_ways(string name, string key, int initial)
    {
        using var game = new HomeGame();
        game.OpenSettings();
        Assert.Equal(2, game.screen);
        var button = SwitchOf(game.home, name);
        var ring = button.gameObject.GetComponent<Image>()!;
        Assert.Equal(initial == 1 ? 1f : 0.3f, ring.color.a, 2);

        game.Press(button);
        game.Run(0.5f);
        Assert.Equal(1 - initial, game.store.GetInt(key, -1));
        Assert.Equal(initial == 1 ? 0.3f : 1f, ring.color.a, 2);
        Assert.Equal(initial == 1 ? 0f : 1f, button.transform.GetChild(0).gameObject.GetComponent<Image>()!.color.a, 2);

        game.Press(button);
        game.Run(0.5f);
        Assert.Equal(initial, game.store.GetInt(key, -1));
        Assert.Equal(initial == 1 ? 1f : 0.3f, ring.color.a, 2);
    }

    [Fact]
    public void Switches_stored_off_show_dimmed_when_the_scene_opens()
    {
        using var game = new HomeGame(s =>
        {
            s.SetInt(PlayerPrefManager.SoundKey, 0);
            s.SetInt(PlayerPrefManager.MusicKey, 0);
        });
        game.OpenSettings();
        Assert.Equal(0.3f, game.home.soundButton!.gameObject.GetComponent<Image>()!.color.a, 2);
        Assert.Equal(0.3f, game.home.musicButton!.gameObject.GetComponent<Image>()!.color.a, 2);
    }

    [Fact]
    public void Music_switched_off_on_the_home_screen_stays_off_in_the_game_with_the_same_sound_controller()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 0, level: 1, unlockedBook: 0, unlockedLevel: 1));
        var sound = SoundManager.instance!;
        game.OpenSettings();
        game.Press(game.home.musicButton!);
        game.Run(1f);
        Assert.Equal(0f, sound.backgroundAudioSource!.volume, 2);
        game.Back();
        game.Run(1.5f);
        game.Press(game.home.levelSelectionButton!);
        game.Run(1.5f);
        game.Press(game.LevelButton(0, 1));
        game.Run(1.5f);
        Assert.Equal(GameScene.Name, game.scene);
        Assert.Same(sound, SoundManager.instance);
        Assert.False(sound.gameObject.destroyed);
        Assert.True(sound.backgroundAudioSource!.isPlaying);
        Assert.Equal(0f, sound.backgroundAudioSource.volume, 2);
    }

    [Fact]
    public void Choosing_a_language_applies_it_and_marks_its_button()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 4, level: 1, unlockedBook: 4, unlockedLevel: 1));
        game.OpenSettings();
        Assert.Equal("English", game.home.settingsLanguageText!.text);
        game.Press(game.home.languageButton!);
        game.Run(0.7f);
        Assert.Equal(4, game.screen);

        game.Press(game.home.LanguageButton("german")!);
        game.Run(0.1f);
        Assert.Equal("german", game.store.GetString(PlayerPrefManager.LanguageKey, ""));
        Assert.Equal("Deutsch", game.home.settingsLanguageText.text);
        Assert.Null(game.home.LanguageButton("german")!.transform.GetChild(0).gameObject.GetComponent<Image>()!.sprite);
        Assert.Equal(game.home.border, game.home.LanguageButton("english")!.transform.GetChild(0).gameObject.GetComponent<Image>()!.sprite);

        // Picking the language already chosen does nothing, not even a click.
        int taps = game.audio.Played.Count;
        game.Press(game.home.LanguageButton("german")!);
        game.Run(0.1f);
        Assert.Equal(taps, game.audio.Played.Count);

        // Texts set from now on speak German: the book title of the level selection.
        game.Back();
        game.Run(0.7f);
        Assert.Equal(2, game.screen);
        game.Back();
        game.Run(1.5f);
        game.Press(game.home.levelSelectionButton!);
        game.Run(1.5f);
        Assert.Equal("Tauschgeschäft", game.home.chapterTitle!.text);
    }

    [Fact]
    public void The_back_key_steps_back_through_the_screens_and_is_ignored_while_they_change()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 0, level: 2, unlockedBook: 0, unlockedLevel: 2));
        // During the splash and the title animation nothing happens.
        game.Run(1f);
        game.Back();
        game.Run(SplaseScreenController.BeforeEndAt + 1f);
        game.Back();
        Assert.Equal(-1, game.screen);
        Assert.False(game.home.quitPanel!.gameObject.activeSelf);
        game.Run(4.2f);
        Assert.Equal(0, game.screen);

        game.Press(game.home.moreButton!);
        game.Run(0.3f);
        game.Back();
        game.Run(1f);
        Assert.Equal(2, game.screen);
        Assert.True(game.home.morePanel!.gameObject.activeSelf);

        game.Press(game.home.languageButton!);
        game.Run(0.7f);
        game.Back();
        game.Run(0.7f);
        Assert.False(game.home.languagePanel!.gameObject.activeSelf);
        Assert.Equal(2, game.screen);

        game.Back();
        game.Run(1.5f);
        Assert.False(game.home.morePanel.gameObject.activeSelf);
        Assert.Equal(0, game.screen);

        game.Press(game.home.levelSelectionButton!);
        game.Run(1.5f);
        Assert.Equal(1, game.screen);
        game.Back();
        game.Run(1.5f);
        Assert.Equal(0, game.screen);
        Assert.False(game.home.levelSelectionPanel!.gameObject.activeSelf);
        Assert.False(game.world.quitRequested);

        // On the home screen the back key asks, in the quit panel, before leaving.
        game.Back();
        Assert.Equal(-1, game.screen);
        game.Run(QuitPanel.FadeTime + 0.1f);
        Assert.Equal(QuitPanel.Screen, game.screen);
        game.Back();
        game.Run(QuitPanel.FadeTime + 0.1f);
        Assert.Equal(0, game.screen);
        Assert.False(game.home.quitPanel!.gameObject.activeSelf);
        Assert.False(game.world.quitRequested);
        game.Back();
        game.Run(QuitPanel.FadeTime + 0.1f);
        game.Press(game.home.quitPanel.transform.GetChild(0).Find("Quit")!.gameObject.GetComponent<RectTransform>()!);
        Assert.True(game.world.quitRequested);
    }
}
