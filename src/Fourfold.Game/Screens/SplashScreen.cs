using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>
/// The splash of a run's first home scene: from black, the game's mark of four crossing lines
/// shines up, breaks in a burst of glitch with its sound, and gives way to the title. It raises
/// <see cref="DataManager.SplashScreenShown"/>, which starts the title animation, and starts
/// the music. Later home scenes of the run skip it. The holder is the full-screen image it sits on.
/// </summary>
public class SplashScreen : Component
{
    /// <summary>When the splash calls its events, seconds from its start.</summary>
    public const float GlitchAt = 0.9f, MarkGoneAt = 1.5f, GlitchEndAt = 1.9f, BeforeEndAt = 2f, EndAt = 2.3f;

    /// <summary>The mark shown in the world, so that the camera's glitch breaks it up.</summary>
    public GameObject? Mark;
    public Sequence? Animation;

    RectTransform? Holder => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    protected override void Start()
    {
        var holder = Holder;
        if (DataManager.SplashScreenShown)
        {
            if (!PlayerSettings.MusicIsOn()) HomeManager.DisableButton(SoundManager.Instance?.MusicButton);
            holder?.GameObject.SetActive(false);
            Mark?.SetActive(false);
            return;
        }
        holder?.GameObject.SetActive(true);
        var image = holder?.GameObject.GetComponent<Image>();
        var seq = Tweens.Sequence();
        if (image is not null)
        {
            var own = image.Color;
            image.Color = Color.Black;
            seq.Insert(0f, image.ColorTo(own, 0.4f));
        }
        if (Mark is not null)
        {
            Mark.SetActive(true);
            Mark.Transform.LocalScale = new Vector3(0.8f);
            seq.Insert(0.1f, Mark.Transform.ScaleTo(1f, 0.9f).SetEase(Ease.OutSine));
            foreach (var sprite in Mark.GetComponentsInChildren<SpriteRenderer>())
            {
                sprite.Color = sprite.Color.WithAlpha(0f);
                seq.Insert(0.1f, sprite.FadeTo(1f, 0.6f));
                seq.Insert(MarkGoneAt, sprite.FadeTo(0f, 0.3f));
            }
        }
        seq.InsertCallback(GlitchAt, StartGlitchAudio);
        seq.InsertCallback(GlitchAt, GlitchStart);
        seq.InsertCallback(GlitchEndAt, GlitchEnd);
        seq.InsertCallback(BeforeEndAt, BeforeEnd);
        seq.InsertCallback(EndAt, AnimationEnd);
        Animation = seq;
    }

    public void StartGlitchAudio() => SoundManager.Instance?.PlaySplashGlitch();

    public void GlitchStart()
    {
        if (HomeManager.Instance is not { } home) return;
        if (home.Glitch is { } g) g.GlitchOn = true;
        StartRoutine(home.UndoGlitch(1f));
    }

    public void GlitchEnd()
    {
        if (HomeManager.Instance?.Glitch is { } g) g.GlitchOn = false;
    }

    public void BeforeEnd()
    {
        DataManager.SplashScreenShown = true;
        var sound = SoundManager.Instance;
        if (!PlayerSettings.MusicIsOn())
        {
            HomeManager.DisableButton(sound?.MusicButton);
            sound?.BackgroundMusicStateChange(false);
        }
        else sound?.BackgroundMusicStateChange(true);
    }

    public void AnimationEnd()
    {
        Holder?.GameObject.SetActive(false);
        Mark?.SetActive(false);
    }

    protected override void OnDestroy() => Animation?.Kill();
}
