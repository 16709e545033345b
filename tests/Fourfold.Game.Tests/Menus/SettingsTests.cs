/*
 * Presses the settings' controls in a headless home scene and checks what each press leaves
 * behind: the value in the store, the look of the button, the sound and the texts. Presses and key
 * strokes only start animations, so each is followed by a Run long enough for the change before
 * the result is read. One walk carries the muted music into the game scene, and another takes the
 * back key through the screens up to the quit panel.
 */
using Fourfold.Engine.UI;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The settings panel's switches, the language panel, and the back key on the home screens.</summary>
public class SettingsTests
{
    /// <summary>
    /// Any name other than sound or music gives the power save button, so a misspelt name would
    /// check the wrong switch instead of failing.
    /// </summary>
    static RectTransform SwitchOf(HomeManager home, string name) => name switch
    {
        "sound" => home.SoundButton!,
        "music" => home.MusicButton!,
        _ => home.PowerSaveButton!,
    };

    /// <summary>
    /// The last value is the state with nothing stored: sound and music on, power saving off.
    /// </summary>
    [Theory]
    [InlineData("sound", PlayerSettings.SoundKey, 1)]
    [InlineData("music", PlayerSettings.MusicKey, 1)]
    [InlineData("power", PlayerSettings.SavePowerKey, 0)]
    public void A_switch_writes_the_store_and_shows_its_state_both_ways(string name, string key, int initial)
    {
        using var game = new HomeGame();
        game.OpenSettings();
        Assert.Equal(2, game.Screen);
        var button = SwitchOf(game.Home, name);
        var ring = button.GameObject.GetComponent<Image>()!;
        Assert.Equal(initial == 1 ? 1f : 0.3f, ring.Color.A, 2);

        game.Press(button);
        game.Run(0.5f);
        // The default of −1 tells a switch that was never written from one stored as 0.
        Assert.Equal(1 - initial, game.Store.GetInt(key, -1));
        Assert.Equal(initial == 1 ? 0.3f : 1f, ring.Color.A, 2);
        // The picture inside the ring fades out completely when off, while the ring only dims to
        // 0.3.
        Assert.Equal(initial == 1 ? 0f : 1f, button.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Color.A, 2);

        game.Press(button);
        game.Run(0.5f);
        Assert.Equal(initial, game.Store.GetInt(key, -1));
        Assert.Equal(initial == 1 ? 1f : 0.3f, ring.Color.A, 2);
    }

    [Fact]
    public void Switches_stored_off_show_dimmed_when_the_scene_opens()
    {
        using var game = new HomeGame(s =>
        {
            s.SetInt(PlayerSettings.SoundKey, 0);
            s.SetInt(PlayerSettings.MusicKey, 0);
        });
        game.OpenSettings();
        Assert.Equal(0.3f, game.Home.SoundButton!.GameObject.GetComponent<Image>()!.Color.A, 2);
        Assert.Equal(0.3f, game.Home.MusicButton!.GameObject.GetComponent<Image>()!.Color.A, 2);
    }

    [Fact]
    public void Music_switched_off_on_the_home_screen_stays_off_in_the_game_with_the_same_sound_controller()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 0, level: 1, unlockedBook: 0, unlockedLevel: 1));
        // Kept from the home scene, to compare with the instance found once the game scene is
        // loaded.
        var sound = SoundManager.Instance!;
        game.OpenSettings();
        game.Press(game.Home.MusicButton!);
        game.Run(1f);
        Assert.Equal(0f, sound.BackgroundAudioSource!.Volume, 2);
        game.Back();
        game.Run(1.5f);
        game.Press(game.Home.LevelSelectionButton!);
        game.Run(1.5f);
        game.Press(game.LevelButton(0, 1));
        game.Run(1.5f);
        Assert.Equal(GameScene.Name, game.Scene);
        Assert.Same(sound, SoundManager.Instance);
        Assert.False(sound.GameObject.Destroyed);
        // Switching the music off silences the source without stopping it: it still plays, at
        // volume 0.
        Assert.True(sound.BackgroundAudioSource!.IsPlaying);
        Assert.Equal(0f, sound.BackgroundAudioSource.Volume, 2);
    }

    [Fact]
    public void Choosing_a_language_applies_it_and_marks_its_button()
    {
        // Book 4 is the one the level selection opens on at the end, so its title is the German
        // text looked for there.
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 4, level: 1, unlockedBook: 4, unlockedLevel: 1));
        game.OpenSettings();
        Assert.Equal("English", game.Home.SettingsLanguageText!.Content);
        game.Press(game.Home.LanguageMenuButton!);
        game.Run(0.7f);
        Assert.Equal(4, game.Screen);

        game.Press(game.Home.LanguageButton("german")!);
        game.Run(0.1f);
        Assert.Equal("german", game.Store.GetString(PlayerSettings.LanguageKey, ""));
        Assert.Equal("Deutsch", game.Home.SettingsLanguageText.Content);
        // The chosen language is marked by its inner image having no sprite; the other buttons
        // carry the Border sprite, as English does once it is no longer chosen.
        Assert.Null(game.Home.LanguageButton("german")!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Sprite);
        Assert.Equal(game.Home.Border, game.Home.LanguageButton("english")!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Sprite);

        // Picking the language already chosen does nothing, not even a click.
        int taps = game.Audio.Played.Count;
        game.Press(game.Home.LanguageButton("german")!);
        game.Run(0.1f);
        Assert.Equal(taps, game.Audio.Played.Count);

        // Texts set from now on speak German: the book title of the level selection.
        game.Back();
        game.Run(0.7f);
        Assert.Equal(2, game.Screen);
        game.Back();
        game.Run(1.5f);
        game.Press(game.Home.LevelSelectionButton!);
        game.Run(1.5f);
        Assert.Equal("Tauschgeschäft", game.Home.ChapterTitle!.Content);
    }

    [Fact]
    public void The_back_key_steps_back_through_the_screens_and_is_ignored_while_they_change()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 0, level: 2, unlockedBook: 0, unlockedLevel: 2));
        // During the splash and the title animation nothing happens.
        game.Run(1f);
        game.Back();
        game.Run(SplashScreen.BeforeEndAt + 1f);
        game.Back();
        Assert.Equal(-1, game.Screen);
        Assert.False(game.Home.QuitPanel!.GameObject.ActiveSelf);
        // Both key strokes fell into the −1 phase and were dropped: the title still ends on the
        // home screen, with no quit panel open.
        game.Run(4.2f);
        Assert.Equal(0, game.Screen);

        game.Press(game.Home.MoreButton!);
        // The settings need about 1 s to open, so this key stroke comes in the middle of the
        // change. It is not kept for later either: the panel is still open 1 s afterwards.
        game.Run(0.3f);
        game.Back();
        game.Run(1f);
        Assert.Equal(2, game.Screen);
        Assert.True(game.Home.MorePanel!.GameObject.ActiveSelf);

        game.Press(game.Home.LanguageMenuButton!);
        game.Run(0.7f);
        game.Back();
        game.Run(0.7f);
        Assert.False(game.Home.LanguagePanel!.GameObject.ActiveSelf);
        Assert.Equal(2, game.Screen);

        game.Back();
        game.Run(1.5f);
        Assert.False(game.Home.MorePanel.GameObject.ActiveSelf);
        Assert.Equal(0, game.Screen);

        game.Press(game.Home.LevelSelectionButton!);
        game.Run(1.5f);
        Assert.Equal(1, game.Screen);
        game.Back();
        game.Run(1.5f);
        Assert.Equal(0, game.Screen);
        Assert.False(game.Home.LevelSelectionPanel!.GameObject.ActiveSelf);
        Assert.False(game.World.QuitRequested);

        // On the home screen the back key asks, in the quit panel, before leaving.
        game.Back();
        // Read with no time passed: the screen turns −1 at the key stroke itself, before the quit
        // panel has faded in.
        Assert.Equal(-1, game.Screen);
        game.Run(QuitPanel.FadeTime + 0.1f);
        Assert.Equal(QuitPanel.Screen, game.Screen);
        // A second back key on the quit panel means no: it closes the panel and the game goes on.
        game.Back();
        game.Run(QuitPanel.FadeTime + 0.1f);
        Assert.Equal(0, game.Screen);
        Assert.False(game.Home.QuitPanel!.GameObject.ActiveSelf);
        Assert.False(game.World.QuitRequested);
        game.Back();
        game.Run(QuitPanel.FadeTime + 0.1f);
        // The back key has just reopened the panel; leaving takes its Quit button, which sets the
        // request at once.
        game.Press(game.Home.QuitPanel.Transform.GetChild(0).Find("Quit")!.GameObject.GetComponent<RectTransform>()!);
        Assert.True(game.World.QuitRequested);
    }
}
