/*
 * Drives a headless game through its sound and music switches and checks what the audio was asked
 * to do. The sound tests share one pattern: start a game, set the switch, note how many clips have
 * been played, act, then judge only the clips after that count. The music tests run the game for
 * chosen spans and read the background source's volume, so their times are tied to the lengths of
 * the fades. The hooks and the managers are reached through statics, which is why each test builds
 * its game or driver before touching them.
 */
using System.Numerics;
using Fourfold.Engine.Audio;
using Fourfold.Engine.Storage;
using Fourfold.Game.Board;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;
using Fourfold.LevelTool.Play;

namespace Fourfold.Game.Tests.Flow;

/// <summary>The sounds the board asks for reach the audio only with the Sound switch on; the music follows its switch.</summary>
public class SoundTests
{
    /// <summary>
    /// Play sets off the sound, while Clip and Volume are what the audio must then have recorded.
    /// </summary>
    public sealed record Hook(string Name, Action Play, string Clip, float Volume)
    {
        /// <summary>
        /// Keeps a case's name short in the test output, where a record's generated text would list
        /// its members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The lambdas look a hook up when they are called, not when this table is built. The table is
    /// filled before a test has started its game, so storing the delegates themselves would fix
    /// whatever the statics held at that moment.
    /// </summary>
    static readonly Hook[] Hooks =
    {
        new("button tap", () => DataManager.PlayTapSound!(), "buttonTapSound", 0.4f),
        new("piece travels", () => SoundHooks.PlayPlayerMovementSound!(), "playerMovementSound", 0.4f),
        new("path lights up", () => SoundHooks.PlayShowPathSound!(), "pathShowSound", 0.2f),
        new("stacking", () => SoundHooks.PlayStackSound!(), "stackSound", 0.4f),
        new("trigger off", () => SoundHooks.PlayTriggerSound!(), "triggerSound", 0.2f),
        new("trigger on", () => SoundHooks.PlayTriggerOnSound!(), "triggerOnSound", 0.3f),
        new("flip", () => ElementSounds.PlayFlipSound!(), "flipSound", 0.7f),
        new("jump", () => ElementSounds.PlayJumpSound!(), "jumpSound", 0.4f),
        new("pillar split", () => ElementSounds.PlayPillarSound!(), "pillarSound", 0.5f),
        new("lone piece in a pillar", () => ElementSounds.PlayOnePlayerInPillarSound!(), "onePlayerInPillar", 0.5f),
        new("swap", () => ElementSounds.PlaySwapSound!(), "swapSound", 0.5f),
        new("interchange", () => ElementSounds.PlayInterchangeSound!(), "interChangeSound", 0.8f),
        new("end portal", () => ElementSounds.PlayEndPortalSound!(), "endPortalSound", 0.5f),
        new("broken tile", () => ElementSounds.PlayBrokenSound!(), "brokenTileSound", 0.5f),
        new("undo", () => ElementSounds.PlayUndoSound!(), "undoSound", 0.7f),
    };

    /// <summary>
    /// Pairs each hook with both switch positions: 15 hooks give 30 cases.
    /// </summary>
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

    static SilentAudio Audio(GameDriver driver) => (SilentAudio)driver.World.Audio;

    [Theory, MemberData(nameof(HooksBySwitch))]
    public void Each_hook_plays_its_clip_only_with_the_sound_switch_on(Hook hook, bool soundOn)
    {
        using var game = new FlowGame(book: 0, level: 2);
        PlayerSettings.UpdateSound(soundOn);
        // Counted after the game has started and the switch is set, so sounds from the start-up
        // are left out.
        int before = Audio(game.Driver).Played.Count;
        hook.Play();
        var played = Audio(game.Driver).Played.Skip(before).ToList();
        // Compares the whole list, so a second clip or a wrong volume fails as well as a missing
        // one.
        if (soundOn) Assert.Equal(new[] { (hook.Clip, hook.Volume) }, played);
        else Assert.Empty(played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Solving_a_level_sounds_the_move_the_path_and_the_portal(bool soundOn)
    {
        using var game = new FlowGame(book: 0, level: 2);
        PlayerSettings.UpdateSound(soundOn);
        int before = Audio(game.Driver).Played.Count;
        game.Solve();
        // Time for the solved level to play out before the go button is pressed.
        game.Run(2f);
        game.Press(game.GoButton);
        game.Run(0.5f);
        var clips = Audio(game.Driver).Played.Skip(before).Select(p => p.clip).ToList();
        // With the switch off the button's own tap must be silent too, so nothing at all may have
        // been recorded.
        if (!soundOn)
        {
            Assert.Empty(clips);
            return;
        }
        // Solving may take several moves, so these clips are only looked for, without fixing their
        // order or number.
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
        // Written straight to the store, since UpdateSound takes only a bool. A check for "not
        // zero" would take 2 as on.
        game.Driver.World.Settings.SetInt(PlayerSettings.SoundKey, 2);
        int before = Audio(game.Driver).Played.Count;
        SoundHooks.PlayStackSound!();
        Assert.Equal(before, Audio(game.Driver).Played.Count);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void The_music_starts_with_the_scene_and_keeps_playing_silent_when_switched_off(bool musicOn, float volume)
    {
        var store = new MemorySettingsStore();
        // The switch has to be in the store before the driver is built, because the music starts
        // with the scene.
        store.SetInt(PlayerSettings.MusicKey, musicOn ? 1 : 0);
        using var driver = new GameDriver(store);
        // A third of the way into the 0.3 s fade, so the volume must lie strictly between silent
        // and full.
        driver.Run(0.1f);
        var music = SoundManager.Instance!.BackgroundAudioSource!;
        Assert.True(music.IsPlaying);
        // Started silent, it fades in over 0.3 s; switched off it stays silent.
        if (musicOn) Assert.InRange(music.Volume, 0.01f, 0.99f);
        else Assert.Equal(0f, music.Volume);
        // Now 0.5 s in all, past the end of the fade.
        driver.Run(0.4f);
        Assert.Equal(volume, music.Volume, 3);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_music_switch_fades_the_music_stores_the_switch_and_shows_a_toast()
    {
        using var game = new FlowGame(book: 0, level: 2);
        // Lets the starting fade finish, so the click below fades down from full volume.
        game.Run(0.5f);
        var sound = SoundManager.Instance!;
        var music = sound.BackgroundAudioSource!;
        Assert.Equal(1f, music.Volume, 3);

        sound.MusicButtonClicked();
        game.Run(0.5f);
        Assert.False(PlayerSettings.MusicIsOn());
        Assert.Equal(0f, music.Volume, 3);
        Assert.True(music.IsPlaying);
        Assert.Equal("Music Off", Toast.Instance!.ToastString);

        // The second toast must come in the language set at the time of the click, not the one the
        // game started with.
        LanguageManager.CurrentLanguage = LanguageManager.LanguageTables["german"];
        sound.MusicButtonClicked();
        // Half of the 0.3 s fade; the 0.4 s that follow take it past its end.
        game.Run(0.15f);
        Assert.InRange(music.Volume, 0.01f, 0.99f);
        game.Run(0.4f);
        Assert.True(PlayerSettings.MusicIsOn());
        Assert.Equal(1f, music.Volume, 3);
        Assert.Equal("Musik an", Toast.Instance!.ToastString);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sound_switch_clicks_only_when_it_was_on_before(bool wasOn)
    {
        using var game = new FlowGame(book: 0, level: 2);
        PlayerSettings.UpdateSound(wasOn);
        int before = Audio(game.Driver).Played.Count;
        SoundManager.Instance!.SoundButtonClicked();
        game.Run(0.5f);
        var clips = Audio(game.Driver).Played.Skip(before).Select(p => p.clip).ToList();
        // Turning off sounds the off click; turning on is silent, the switch being off when it clicks.
        Assert.Equal(wasOn ? new[] { "buttonOffSound" } : Array.Empty<string>(), clips);
        Assert.Equal(!wasOn, PlayerSettings.SoundIsOn());
        Assert.Equal(wasOn ? "Sound Off" : "Sound On", Toast.Instance!.ToastString);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_portal_dips_the_music_only_while_it_is_on(bool musicOn)
    {
        using var game = new FlowGame(book: 0, level: 2);
        PlayerSettings.UpdateMusic(musicOn);
        // Brings the running music in line with the stored switch; the half second after it lets a
        // fade end before the portal sounds.
        SoundManager.Instance!.BackgroundMusicStateChange(musicOn);
        game.Run(0.5f);
        var music = SoundManager.Instance.BackgroundAudioSource!;
        float full = musicOn ? 1f : 0f;
        SoundManager.Instance.PlayEndPortalSound();
        game.Run(0.4f);
        // With the music off, the dip must not lift it from 0 to 0.2.
        Assert.Equal(musicOn ? 0.2f : 0f, music.Volume, 3);
        // 2.6 s after the portal sound the music is still held down; at 3.4 s it must be back at
        // its former volume.
        game.Run(2.2f);
        Assert.Equal(musicOn ? 0.2f : 0f, music.Volume, 3);
        game.Run(0.8f);
        Assert.Equal(full, music.Volume, 3);
    }
}
