using Fourfold.Engine.Audio;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// The game's sound effects and its looping music. Every effect is a one-shot clip, played only
/// while the Sound switch is on; the music keeps playing silently while the Music switch is off, so
/// switching it back on fades it in from where it is.
/// </summary>
public class SoundManager : Component
{
    // Clip names: the audio backend chooses the sound by name.
    public string buttonTapSound = "buttonTapSound";
    public string buttonOffSound = "buttonOffSound";
    public string endPortalSound = "endPortalSound";
    public string flipSound = "flipSound";
    public string godSound = "godSound";
    public string interChangeSound = "interChangeSound";
    public string jumpSound = "jumpSound";
    public string pathShowSound = "pathShowSound";
    public string pillarSound = "pillarSound";
    public string playerMovementSound = "playerMovementSound";
    public string playerSelectSound = "playerSelectSound";
    public string playerPlaceSound = "playerPlaceSound";
    public string levelSelectionSound = "levelSelectionSound";
    public string stackSound = "stackSound";
    public string swapSound = "swapSound";
    public string triggerSound = "triggerSound";
    public string triggerOnSound = "triggerOnSound";
    public string undoSound = "undoSound";
    public string onePlayerInPillar = "onePlayerInPillar";
    public string brokenTileSound = "brokenTileSound";
    public string splaceAudioGlitch = "splaceAudioGlitch";
    public string backgroundMusic = "backgroundMusic";

    public RectTransform? musicButton;
    public RectTransform? soundButton;
    public IAudioSource? backgroundAudioSource;

    public static SoundManager? instance;

    public const float MusicFade = 0.3f;

    // Kills the running fade before a new one starts, so two fades never fight over the volume.
    readonly object musicFadeId = new();

    protected override void Awake()
    {
        // A sound manager of a world that is gone must not keep answering.
        if (instance is null || instance.gameObject.destroyed || instance.world != world) instance = this;
        if (instance == this) InstallHooks();
    }

    protected override void Start()
    {
        if (instance != this) return;
        backgroundAudioSource ??= world.audio.CreateLoop(backgroundMusic);
        backgroundMusicStateChange(PlayerPrefManager.musicIsOn());
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        backgroundAudioSource?.Stop();
        RemoveHooks();
    }

    static void InstallHooks()
    {
        DataManager.playTapSound = () => instance?.playTapSound();
        SoundHooks.playPlayerMomentSound = () => instance?.playPlayerMomentSound();
        SoundHooks.playShowPathSound = () => instance?.playShowPathSound();
        SoundHooks.playStackSound = () => instance?.playStackSound();
        SoundHooks.playTriggerSound = () => instance?.playTriggerSound();
        SoundHooks.playTriggerOnSound = () => instance?.playTriggerOnSound();
        ElementSounds.playFlipSound = () => instance?.playFlipSound();
        ElementSounds.playJumpSound = () => instance?.playJumpSound();
        ElementSounds.playPillarSound = () => instance?.playPillarSound();
        ElementSounds.playOneplayerInPilalrSound = () => instance?.playOneplayerInPilalrSound();
        ElementSounds.playSwapSound = () => instance?.playSwapSound();
        ElementSounds.playInterchangeSound = () => instance?.playInterchangeSound();
        ElementSounds.playEndPortelSound = () => instance?.playEndPortelSound();
        ElementSounds.playBrokenSound = () => instance?.playBrokenSound();
        ElementSounds.playUndoSound = () => instance?.playUndoSound();
    }

    static void RemoveHooks()
    {
        DataManager.playTapSound = null;
        SoundHooks.playPlayerMomentSound = null;
        SoundHooks.playShowPathSound = null;
        SoundHooks.playStackSound = null;
        SoundHooks.playTriggerSound = null;
        SoundHooks.playTriggerOnSound = null;
        ElementSounds.playFlipSound = null;
        ElementSounds.playJumpSound = null;
        ElementSounds.playPillarSound = null;
        ElementSounds.playOneplayerInPilalrSound = null;
        ElementSounds.playSwapSound = null;
        ElementSounds.playInterchangeSound = null;
        ElementSounds.playEndPortelSound = null;
        ElementSounds.playBrokenSound = null;
        ElementSounds.playUndoSound = null;
    }

    /// <summary>Plays a clip once, only while the Sound switch is on.</summary>
    void Play(string clip, float volume)
    {
        if (!SoundOn()) return;
        world.audio.PlayOneShot(clip, volume);
    }

    // A world without a settings store (a tool) plays nothing rather than failing.
    static bool SoundOn()
    {
        try { return PlayerPrefManager.soundIsOn(); }
        catch (InvalidOperationException) { return false; }
    }

    static bool MusicOn()
    {
        try { return PlayerPrefManager.musicIsOn(); }
        catch (InvalidOperationException) { return false; }
    }

    public void playTapSound() => Play(buttonTapSound, 0.4f);
    public void playButtonOffSound() => Play(buttonOffSound, 0.4f);
    public void playLevelSelectionSound() => Play(levelSelectionSound, 0.3f);
    public void playPlayerMomentSound() => Play(playerMovementSound, 0.4f);
    public void playStackSound() => Play(stackSound, 0.4f);
    public void playShowPathSound() => Play(pathShowSound, 0.2f);
    public void playFlipSound() => Play(flipSound, 0.7f);
    public void playJumpSound() => Play(jumpSound, 0.4f);
    public void playSwapSound() => Play(swapSound, 0.5f);
    public void playInterchangeSound() => Play(interChangeSound, 0.8f);
    public void playPillarSound() => Play(pillarSound, 0.5f);
    public void playOneplayerInPilalrSound() => Play(onePlayerInPillar, 0.5f);
    public void playBrokenSound() => Play(brokenTileSound, 0.5f);
    public void playTriggerOnSound() => Play(triggerOnSound, 0.3f);
    public void playTriggerSound() => Play(triggerSound, 0.2f);
    public void playUndoSound() => Play(undoSound, 0.7f);
    public void playSplaceGlitch() => Play(splaceAudioGlitch, 0.2f);
    public void playGodTileSound() => Play(godSound, 1f);
    public void playPlayerPlaceSound() => Play(playerPlaceSound, 1f);
    public void playPlayerSelectionSound() => Play(playerSelectSound, 1f);

    /// <summary>The portal's chime; the music dips under it for a moment.</summary>
    public void playEndPortelSound()
    {
        if (MusicOn() && backgroundAudioSource is { } music)
        {
            Tweens.KillById(musicFadeId);
            Tweens.Sequence()
                .Append(FadeMusic(music, 0.2f, 0.3f))
                .AppendInterval(2.5f)
                .Append(FadeMusic(music, 1f, 0.5f))
                .SetId(musicFadeId);
        }
        Play(endPortalSound, 0.5f);
    }

    /// <summary>Starts the music if it is not playing (silent at first) and fades it in or out.</summary>
    public void backgroundMusicStateChange(bool On)
    {
        var music = backgroundAudioSource ??= world.audio.CreateLoop(backgroundMusic);
        if (!music.isPlaying)
        {
            music.Play();
            music.volume = 0f;
        }
        Tweens.KillById(musicFadeId);
        FadeMusic(music, On ? 1f : 0f, MusicFade).SetId(musicFadeId);
    }

    static Tweener FadeMusic(IAudioSource music, float volume, float duration) =>
        Tweens.To(() => music.volume, v => music.volume = v, volume, duration);

    /// <summary>The Music switch: the click is decided by the state before the change.</summary>
    public void musicButtonClicked()
    {
        bool wasOn = MusicOn();
        if (wasOn) playButtonOffSound(); else playTapSound();
        Press(musicButton, () =>
        {
            var t = wasOn ? "Music Off" : "Music On";
            ShowSwitch(musicButton, !wasOn);
            ShowToast.ShowToastWithString(t);
            world.analytics.Design(t);
            PlayerPrefManager.updateMusic(!wasOn);
            backgroundMusicStateChange(!wasOn);
        });
    }

    /// <summary>The Sound switch: turning it on plays no click, since the switch is still off when it sounds.</summary>
    public void soundButtonClicked()
    {
        bool wasOn = SoundOn();
        if (wasOn) playButtonOffSound(); else playTapSound();
        Press(soundButton, () =>
        {
            ShowSwitch(soundButton, !wasOn);
            ShowToast.ShowToastWithString(wasOn ? "Sound Off" : "Sound On");
            // The switching-on event keeps the name it has always been counted under.
            world.analytics.Design(wasOn ? "Sound Off" : "Sound No");
            PlayerPrefManager.updateSound(!wasOn);
        });
    }

    static void Press(RectTransform? button, Action then)
    {
        if (button is null)
        {
            then();
            return;
        }
        Tweens.Sequence()
            .Append(button.transform.ScaleTo(0.9f, 0.1f))
            .AppendCallback(then)
            .Append(button.transform.ScaleTo(1f, 0.1f));
    }

    /// <summary>The dimmed (off) or normal (on) look of a switch button.</summary>
    public static void ShowSwitch(RectTransform? button, bool on)
    {
        if (button?.gameObject.GetComponent<CanvasGroup>() is { } group) group.alpha = on ? 1f : 0.35f;
    }
}
