/*
 * Plays a looping two-tap hint built as one tween sequence. startTimer arms a wait, Update watches
 * it and calls tapAnimation, and the sequence's last callback calls tapAnimation again for the
 * next round. The animationStart flag keeps Update from starting another sequence, and
 * stopAnimation breaks the loop by killing the current one.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>The first level's tap indicator: a finger that taps twice, waits and taps again until the first move.</summary>
public class TapAction : Component
{
    public static TapAction? instance;

    /// <summary>When the current wait began, in the game's time (a paused or stepped game waits with it).</summary>
    public float startTime;
    /// <summary>
    /// True means Update has nothing to wait for; it starts that way, so no hint appears before
    /// startTimer is called.
    /// </summary>
    public bool animationStart = true;
    public Sequence? seq;

    const float FingerScale = 0.3895139f;

    protected override void Start()
    {
        instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void startTimer()
    {
        animationStart = false;
        startTime = world.time.time;
    }

    protected override void Update()
    {
        // The cast drops the fraction, so 0.9 seconds gives 0 and the hint starts once a full
        // second has passed.
        if (!animationStart && (int)(world.time.time - startTime) > 0) tapAnimation();
    }

    static GameObject? Indicator => GameManagerScript.instance?.tapAnimationObject;

    public void tapAnimation()
    {
        animationStart = true;
        var indicator = Indicator;
        // The flag is already set here, so a missing indicator is not retried each frame but only
        // after another startTimer.
        if (indicator is null || indicator.transform.childCount < 2) return;
        seq = Tweens.Sequence();
        indicator.SetActive(true);
        indicator.transform.localScale = new Vector3(0.93f);
        indicator.transform.localPosition = new Vector3(2.263f, 0.653f, -4.647f);
        var finger = indicator.transform.GetChild(0);
        var ring = indicator.transform.GetChild(1);
        var fingerMat = finger.gameObject.GetComponent<Renderer>()!.material;
        var ringMat = ring.gameObject.GetComponent<Renderer>()!.material;
        // Needed before each tap, because a tap leaves the finger shrunk to zero and the ring
        // faded out.
        void Reset()
        {
            fingerMat.color = new Color(0, 0, 0, 0);
            finger.localScale = new Vector3(FingerScale);
            ring.localScale = Vector3.Zero;
            ringMat.color = ringMat.color.WithAlpha(1f);
        }
        // Takes 0.15 + 0.25 + 0.25 = 0.65 seconds, as joined tweens run side by side; a full round
        // with both pauses lasts 3.8.
        void OneTap()
        {
            seq.Append(fingerMat.FadeTo(0.75f, 0.15f));
            seq.Append(finger.ScaleTo(0f, 0.25f)).Join(ring.ScaleTo(1f, 0.25f));
            seq.Append(ring.ScaleTo(0.98f, 0.15f)).Join(ringMat.FadeTo(0f, 0.25f));
        }
        Reset();
        OneTap();
        seq.AppendCallback(() =>
        {
            indicator.transform.localPosition = new Vector3(7.98f, 0.3f, -4.647f);
            Reset();
        });
        seq.AppendInterval(0.5f);
        OneTap();
        seq.AppendInterval(2f);
        seq.AppendCallback(tapAnimation);
        // The pair of taps loops until the first move: a still screen holds it.
        seq.SetRestable();
    }

    public void stopAnimation()
    {
        // Killing the sequence also drops its final callback, which would otherwise begin another
        // round.
        seq?.Kill();
        Indicator?.SetActive(false);
        animationStart = true;
    }
}
