using Fourfold.Engine.Audio;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Board;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Presentation;

/// <summary>
/// The game's sound effects and its looping music. Every effect is a one-shot clip, played only
/// while the Sound switch is on; the music keeps playing silently while the Music switch is off, so
/// switching it back on fades it in from where it is.
/// </summary>
public class SoundManager : Component
{
    // Clip names: the audio backend chooses the sound by name.
    public string ButtonTapSound = "buttonTapSound";
    public string ButtonOffSound = "buttonOffSound";
    public string EndPortalSound = "endPortalSound";
    public string FlipSound = "flipSound";
    public string GodSound = "godSound";
    public string InterChangeSound = "interChangeSound";
    public string JumpSound = "jumpSound";
    public string PathShowSound = "pathShowSound";
    public string PillarSound = "pillarSound";
    public string PlayerMovementSound = "playerMovementSound";
    public string PlayerSelectSound = "playerSelectSound";
    public string PlayerPlaceSound = "playerPlaceSound";
    public string LevelSelectionSound = "levelSelectionSound";
    public string StackSound = "stackSound";
    public string SwapSound = "swapSound";
    public string TriggerSound = "triggerSound";
    public string TriggerOnSound = "triggerOnSound";
    public string UndoSound = "undoSound";
    public string OnePlayerInPillar = "onePlayerInPillar";
    public string BrokenTileSound = "brokenTileSound";
    public string SplashAudioGlitch = "splaceAudioGlitch";
    public string BackgroundMusic = "backgroundMusic";

    public RectTransform? MusicButton;
    public RectTransform? SoundButton;
    public IAudioSource? BackgroundAudioSource;

    public static SoundManager? Instance;

    public const float MusicFade = 0.3f;

    // Kills the running fade before a new one starts, so two fades never fight over the volume.
    readonly object musicFadeId = new();

    protected override void Awake()
    {
        // A sound manager of a world that is gone must not keep answering.
        if (Instance is null || Instance.GameObject.Destroyed || Instance.World != World) Instance = this;
        if (Instance == this) InstallHooks();
    }

    protected override void Start()
    {
        if (Instance != this) return;
        BackgroundAudioSource ??= World.Audio.CreateLoop(BackgroundMusic);
        BackgroundMusicStateChange(PlayerSettings.MusicIsOn());
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        BackgroundAudioSource?.Stop();
        RemoveHooks();
    }

    static void InstallHooks()
    {
        DataManager.PlayTapSound = () => Instance?.PlayTapSound();
        SoundHooks.PlayPlayerMovementSound = () => Instance?.PlayPlayerMovementSound();
        SoundHooks.PlayShowPathSound = () => Instance?.PlayShowPathSound();
        SoundHooks.PlayStackSound = () => Instance?.PlayStackSound();
        SoundHooks.PlayTriggerSound = () => Instance?.PlayTriggerSound();
        SoundHooks.PlayTriggerOnSound = () => Instance?.PlayTriggerOnSound();
        ElementSounds.PlayFlipSound = () => Instance?.PlayFlipSound();
        ElementSounds.PlayJumpSound = () => Instance?.PlayJumpSound();
        ElementSounds.PlayPillarSound = () => Instance?.PlayPillarSound();
        ElementSounds.PlayOnePlayerInPillarSound = () => Instance?.PlayOnePlayerInPillarSound();
        ElementSounds.PlaySwapSound = () => Instance?.PlaySwapSound();
        ElementSounds.PlayInterchangeSound = () => Instance?.PlayInterchangeSound();
        ElementSounds.PlayEndPortalSound = () => Instance?.PlayEndPortalSound();
        ElementSounds.PlayBrokenSound = () => Instance?.PlayBrokenSound();
        ElementSounds.PlayUndoSound = () => Instance?.PlayUndoSound();
    }

    static void RemoveHooks()
    {
        DataManager.PlayTapSound = null;
        SoundHooks.PlayPlayerMovementSound = null;
        SoundHooks.PlayShowPathSound = null;
        SoundHooks.PlayStackSound = null;
        SoundHooks.PlayTriggerSound = null;
        SoundHooks.PlayTriggerOnSound = null;
        ElementSounds.PlayFlipSound = null;
        ElementSounds.PlayJumpSound = null;
        ElementSounds.PlayPillarSound = null;
        ElementSounds.PlayOnePlayerInPillarSound = null;
        ElementSounds.PlaySwapSound = null;
        ElementSounds.PlayInterchangeSound = null;
        ElementSounds.PlayEndPortalSound = null;
        ElementSounds.PlayBrokenSound = null;
        ElementSounds.PlayUndoSound = null;
    }

    /// <summary>Plays a clip once, only while the Sound switch is on.</summary>
    void Play(string clip, float volume)
    {
        if (!SoundOn()) return;
        World.Audio.PlayOneShot(clip, volume);
    }

    // A world without a settings store (a tool) plays nothing rather than failing.
    static bool SoundOn()
    {
        try { return PlayerSettings.SoundIsOn(); }
        catch (InvalidOperationException) { return false; }
    }

    static bool MusicOn()
    {
        try { return PlayerSettings.MusicIsOn(); }
        catch (InvalidOperationException) { return false; }
    }

    public void PlayTapSound() => Play(ButtonTapSound, 0.4f);
    public void PlayButtonOffSound() => Play(ButtonOffSound, 0.4f);
    public void PlayLevelSelectionSound() => Play(LevelSelectionSound, 0.3f);
    public void PlayPlayerMovementSound() => Play(PlayerMovementSound, 0.4f);
    public void PlayStackSound() => Play(StackSound, 0.4f);
    public void PlayShowPathSound() => Play(PathShowSound, 0.2f);
    public void PlayFlipSound() => Play(FlipSound, 0.7f);
    public void PlayJumpSound() => Play(JumpSound, 0.4f);
    public void PlaySwapSound() => Play(SwapSound, 0.5f);
    public void PlayInterchangeSound() => Play(InterChangeSound, 0.8f);
    public void PlayPillarSound() => Play(PillarSound, 0.5f);
    public void PlayOnePlayerInPillarSound() => Play(OnePlayerInPillar, 0.5f);
    public void PlayBrokenSound() => Play(BrokenTileSound, 0.5f);
    public void PlayTriggerOnSound() => Play(TriggerOnSound, 0.3f);
    public void PlayTriggerSound() => Play(TriggerSound, 0.2f);
    public void PlayUndoSound() => Play(UndoSound, 0.7f);
    public void PlaySplashGlitch() => Play(SplashAudioGlitch, 0.2f);

    /// <summary>The portal's chime; the music dips under it for a moment.</summary>
    public void PlayEndPortalSound()
    {
        if (MusicOn() && BackgroundAudioSource is { } music)
        {
            Tweens.KillById(musicFadeId);
            Tweens.Sequence()
                .Append(FadeMusic(music, 0.2f, 0.3f))
                .AppendInterval(2.5f)
                .Append(FadeMusic(music, 1f, 0.5f))
                .SetId(musicFadeId);
        }
        Play(EndPortalSound, 0.5f);
    }

    /// <summary>Starts the music if it is not playing (silent at first) and fades it in or out.</summary>
    public void BackgroundMusicStateChange(bool on)
    {
        var music = BackgroundAudioSource ??= World.Audio.CreateLoop(BackgroundMusic);
        if (!music.IsPlaying)
        {
            music.Play();
            music.Volume = 0f;
        }
        Tweens.KillById(musicFadeId);
        FadeMusic(music, on ? 1f : 0f, MusicFade).SetId(musicFadeId);
    }

    static Tweener FadeMusic(IAudioSource music, float volume, float duration) =>
        Tweens.To(() => music.Volume, v => music.Volume = v, volume, duration);

    /// <summary>The Music switch: the click is decided by the state before the change.</summary>
    public void MusicButtonClicked()
    {
        bool wasOn = MusicOn();
        if (wasOn) PlayButtonOffSound(); else PlayTapSound();
        Press(MusicButton, () =>
        {
            var t = wasOn ? "Music Off" : "Music On";
            ShowSwitch(MusicButton, !wasOn);
            Toast.ShowToastWithString(t);
            World.Analytics.Design(t);
            PlayerSettings.UpdateMusic(!wasOn);
            BackgroundMusicStateChange(!wasOn);
        });
    }

    /// <summary>The Sound switch: turning it on plays no click, since the switch is still off when it sounds.</summary>
    public void SoundButtonClicked()
    {
        bool wasOn = SoundOn();
        if (wasOn) PlayButtonOffSound(); else PlayTapSound();
        Press(SoundButton, () =>
        {
            ShowSwitch(SoundButton, !wasOn);
            Toast.ShowToastWithString(wasOn ? "Sound Off" : "Sound On");
            // The switching-on event keeps the name it has always been counted under.
            World.Analytics.Design(wasOn ? "Sound Off" : "Sound No");
            PlayerSettings.UpdateSound(!wasOn);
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
            .Append(button.Transform.ScaleTo(0.9f, 0.1f))
            .AppendCallback(then)
            .Append(button.Transform.ScaleTo(1f, 0.1f));
    }

    /// <summary>The dimmed (off) or normal (on) look of a switch button.</summary>
    public static void ShowSwitch(RectTransform? button, bool on)
    {
        if (button?.GameObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = on ? 1f : 0.35f;
    }
}
