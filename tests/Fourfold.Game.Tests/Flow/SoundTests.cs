using System.Numerics;
using Fourfold.Engine.Audio;
using Fourfold.Engine.Storage;
using Fourfold.LevelTool.Play;

namespace Fourfold.Game.Tests.Flow;

/// <summary>The sounds the board asks for reach the audio only with the Sound switch on; the music follows its switch.</summary>
public class SoundTests
{
    public sealed record Hook(string name, Action play, string clip, float volume)
    {
        public override string ToString() => name;
    }

    static readonly Hook[] Hooks =
    {
        new("button tap", () => DataManager.playTapSound!(), "buttonTapSound", 0.4f),
        new("piece travels", () => SoundHooks.playPlayerMomentSound!(), "playerMovementSound", 0.4f),
        new("path lights up", () => SoundHooks.playShowPathSound!(), "pathShowSound", 0.2f),
        new("stacking", () => SoundHooks.playStackSound!(), "stackSound", 0.4f),
        new("trigger off", () => SoundHooks.playTriggerSound!(), "triggerSound", 0.2f),
        new("trigger on", () => SoundHooks.playTriggerOnSound!(), "triggerOnSound", 0.3f),
        new("flip", () => ElementSounds.playFlipSound!(), "flipSound", 0.7f),
        new("jump", () => ElementSounds.playJumpSound!(), "jumpSound", 0.4f),
        new("pillar split", () => ElementSounds.playPillarSound!(), "pillarSound", 0.5f),
        new("lone piece in a pillar", () => ElementSounds.playOneplayerInPilalrSound!(), "onePlayerInPillar", 0.5f),
        new("swap", () => ElementSounds.playSwapSound!(), "swapSound", 0.5f),
        new("interchange", () => ElementSounds.playInterchangeSound!(), "interChangeSound", 0.8f),
        new("end portal", () => ElementSounds.playEndPortelSound!(), "endPortalSound", 0.5f),
        new("broken tile", () => ElementSounds.playBrokenSound!(), "brokenTileSound", 0.5f),
        new("undo", () => ElementSounds.playUndoSound!(), "undoSound", 0.7f),
    };

    public static TheoryData<Hook, bool> HooksBySwitch()
    {
        var data = new TheoryData<Hook, bool>();
        foreach (var h in Hooks)
        {
            data.Add(h, true);
            data.Add(h, false);
        }
        return data;
    }

    static SilentAudio Audio(GameDriver driver) => (SilentAudio)driver.world.audio;

    [Theory, MemberData(nameof(HooksBySwitch))]
    public void Each_hook_plays_its_clip_only_with_the_sound_switch_on(Hook hook, bool soundOn)
    {
        using var game = new FlowGame(book: 0, level: 2);
        PlayerPrefManager.updateSound(soundOn);
        int before = Audio(game.driver).Played.Count;
        hook.play();
        var played = Audio(game.driver).Played.Skip(before).ToList();
        if (soundOn) Assert.Equal(new[] { (hook.clip, hook.volume) }, played);
        else Assert.Empty(played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Solving_a_level_sounds_the_move_the_path_and_the_portal(bool soundOn)
    {
        using var game = new FlowGame(book: 0, level: 2);
        PlayerPrefManager.updateSound(soundOn);
        int before = Audio(game.driver).Played.Count;
        game.Solve();
        game.Run(2f);
        game.Press(game.GoButton);
        game.Run(0.5f);
        var clips = Audio(game.driver).Played.Skip(before).Select(p => p.clip).ToList();
        if (!soundOn)
        {
            Assert.Empty(clips);
            return;
        }
        Assert.Contains("pathShowSound", clips);
        Assert.Contains("playerMovementSound", clips);
        Assert.Contains("endPortalSound", clips);
        // The go button's press.
        Assert.Equal("buttonTapSound", clips[^1]);
    }

    [Fact]
    public void A_stored_sound_value_other_than_one_counts_as_off()
    {
        using var game = new FlowGame(book: 0, level: 2);
        game.driver.world.settings.SetInt(PlayerPrefManager.SoundKey, 2);
        int before = Audio(game.driver).Played.Count;
        SoundHooks.playStackSound!();
        Assert.Equal(before, Audio(game.driver).Played.Count);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void The_music_starts_with_the_scene_and_keeps_playing_silent_when_switched_off(bool musicOn, float volume)
    {
        var store = new MemorySettingsStore();
        store.SetInt(PlayerPrefManager.MusicKey, musicOn ? 1 : 0);
        using var driver = new GameDriver(store);
        driver.Run(0.1f);
        var music = SoundManager.instance!.backgroundAudioSource!;
        Assert.True(music.isPlaying);
        // Started silent, it fades in over 0.3 s; switched off it stays silent.
        if (musicOn) Assert.InRange(music.volume, 0.01f, 0.99f);
        else Assert.Equal(0f, music.volume);
        driver.Run(0.4f);
        Assert.Equal(volume, music.volume, 3);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void The_music_switch_fades_the_music_stores_the_switch_and_shows_a_toast()
    {
        using var game = new FlowGame(book: 0, level: 2);
        game.Run(0.5f);
        var sound = SoundManager.instance!;
        var music = sound.backgroundAudioSource!;
        Assert.Equal(1f, music.volume, 3);

        sound.musicButtonClicked();
        game.Run(0.5f);
        Assert.False(PlayerPrefManager.musicIsOn());
        Assert.Equal(0f, music.volume, 3);
        Assert.True(music.isPlaying);
        Assert.Equal("Music Off", ShowToast.instance!.toastString);

        LanguageManager.currentLanguage = LanguageManager.languageDict["german"];
        sound.musicButtonClicked();
        game.Run(0.15f);
        Assert.InRange(music.volume, 0.01f, 0.99f);
        game.Run(0.4f);
        Assert.True(PlayerPrefManager.musicIsOn());
        Assert.Equal(1f, music.volume, 3);
        Assert.Equal("Musik an", ShowToast.instance!.toastString);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sound_switch_clicks_only_when_it_was_on_before(bool wasOn)
    {
        using var game = new FlowGame(book: 0, level: 2);
        PlayerPrefManager.updateSound(wasOn);
        int before = Audio(game.driver).Played.Count;
        SoundManager.instance!.soundButtonClicked();
        game.Run(0.5f);
        var clips = Audio(game.driver).Played.Skip(before).Select(p => p.clip).ToList();
        // Turning off sounds the off click; turning on is silent, the switch being off when it clicks.
        Assert.Equal(wasOn ? new[] { "buttonOffSound" } : Array.Empty<string>(), clips);
        Assert.Equal(!wasOn, PlayerPrefManager.soundIsOn());
        Assert.Equal(wasOn ? "Sound Off" : "Sound On", ShowToast.instance!.toastString);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_portal_dips_the_music_only_while_it_is_on(bool musicOn)
    {
        using var game = new FlowGame(book: 0, level: 2);
        PlayerPrefManager.updateMusic(musicOn);
        SoundManager.instance!.backgroundMusicStateChange(musicOn);
        game.Run(0.5f);
        var music = SoundManager.instance.backgroundAudioSource!;
        float full = musicOn ? 1f : 0f;
        SoundManager.instance.playEndPortelSound();
        game.Run(0.4f);
        Assert.Equal(musicOn ? 0.2f : 0f, music.volume, 3);
        game.Run(2.2f);
        Assert.Equal(musicOn ? 0.2f : 0f, music.volume, 3);
        game.Run(0.8f);
        Assert.Equal(full, music.volume, 3);
    }
}
