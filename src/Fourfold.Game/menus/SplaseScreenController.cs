using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// The splash of a run's first home scene: from black, the game's mark of four crossing lines
/// shines up, breaks in a burst of glitch with its sound, and gives way to the title. It raises
/// <see cref="DataManager.splaseScreenShowned"/>, which starts the title animation, and starts
/// the music. Later home scenes of the run skip it. The holder is the full-screen image it sits on.
/// </summary>
public class SplaseScreenController : Component
{
    /// <summary>When the splash calls its events, seconds from its start.</summary>
    public const float GlitchAt = 0.9f, MarkGoneAt = 1.5f, GlitchEndAt = 1.9f, BeforeEndAt = 2f, EndAt = 2.3f;

    /// <summary>The mark shown in the world, so that the camera's glitch breaks it up.</summary>
    public GameObject? mark;
    public Sequence? animation;

    RectTransform? Holder => transform.parent?.gameObject.GetComponent<RectTransform>();

    protected override void Start()
    {
        var holder = Holder;
        if (DataManager.splaseScreenShowned)
        {
            if (!PlayerPrefManager.musicIsOn()) HomeManager.disableButton(SoundManager.instance?.musicButton);
            holder?.gameObject.SetActive(false);
            mark?.SetActive(false);
            return;
        }
        holder?.gameObject.SetActive(true);
        var image = holder?.gameObject.GetComponent<Image>();
        var seq = Tweens.Sequence();
        if (image is not null)
        {
            var own = image.color;
            image.color = Color.black;
            seq.Insert(0f, image.ColorTo(own, 0.4f));
        }
        if (mark is not null)
        {
            mark.SetActive(true);
            mark.transform.localScale = new Vector3(0.8f);
            seq.Insert(0.1f, mark.transform.ScaleTo(1f, 0.9f).SetEase(Ease.OutSine));
            foreach (var sprite in mark.GetComponentsInChildren<SpriteRenderer>())
            {
                sprite.color = sprite.color.WithAlpha(0f);
                seq.Insert(0.1f, sprite.FadeTo(1f, 0.6f));
                seq.Insert(MarkGoneAt, sprite.FadeTo(0f, 0.3f));
            }
        }
        seq.InsertCallback(GlitchAt, startGlitchAudio);
        seq.InsertCallback(GlitchAt, glitchStart);
        seq.InsertCallback(GlitchEndAt, glitchEnd);
        seq.InsertCallback(BeforeEndAt, beforeEnd);
        seq.InsertCallback(EndAt, animationEnd);
        animation = seq;
    }

    public void startGlitchAudio() => SoundManager.instance?.playSplaceGlitch();

    public void glitchStart()
    {
        if (HomeManager.instance is not { } home) return;
        if (home.glitch is { } g) g.glitchOn = true;
        StartCoroutine(home.UndoGlitch(1f));
    }

    public void glitchEnd()
    {
        if (HomeManager.instance?.glitch is { } g) g.glitchOn = false;
    }

    public void beforeEnd()
    {
        DataManager.splaseScreenShowned = true;
        var sound = SoundManager.instance;
        if (!PlayerPrefManager.musicIsOn())
        {
            HomeManager.disableButton(sound?.musicButton);
            sound?.backgroundMusicStateChange(false);
        }
        else sound?.backgroundMusicStateChange(true);
    }

    public void animationEnd()
    {
        Holder?.gameObject.SetActive(false);
        mark?.SetActive(false);
    }

    protected override void OnDestroy() => animation?.Kill();
}
