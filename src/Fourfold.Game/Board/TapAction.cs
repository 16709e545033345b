/*
 * Drives a hint that waits, plays two taps and then rebuilds itself. StartTimer arms the wait,
 * Update polls it and calls TapAnimation, whose last callback calls TapAnimation again until
 * StopAnimation ends the loop. AnimationStart is the gate between them: Update acts only while it
 * is false.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Board;

/// <summary>The first level's tap indicator: a finger that taps twice, waits and taps again until the first move.</summary>
public class TapAction : Component
{
    public static TapAction? Instance;

    /// <summary>When the current wait began, in the game's time (a paused or stepped game waits with it).</summary>
    public float StartTime;
    /// <summary>
    /// True keeps Update idle, so the timer starts nothing before StartTimer clears it.
    /// </summary>
    public bool AnimationStart = true;
    public Sequence? Sequence;

    const float FingerScale = 0.3895139f;

    protected override void Start()
    {
        Instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void StartTimer()
    {
        AnimationStart = false;
        StartTime = World.Time.Elapsed;
    }

    protected override void Update()
    {
        // The cast drops the fraction: 0.99 seconds gives 0 and keeps waiting, 1.0 gives 1 and
        // starts the taps.
        if (!AnimationStart && (int)(World.Time.Elapsed - StartTime) > 0) TapAnimation();
    }

    static GameObject? Indicator => GameController.Instance?.TapAnimationObject;

    public void TapAnimation()
    {
        // Set before the early return, so a missing indicator does not make Update try again every
        // frame.
        AnimationStart = true;
        var indicator = Indicator;
        if (indicator is null || indicator.Transform.ChildCount < 2) return;
        Sequence = Tweens.Sequence();
        indicator.SetActive(true);
        indicator.Transform.LocalScale = new Vector3(0.93f);
        indicator.Transform.LocalPosition = new Vector3(2.263f, 0.653f, -4.647f);
        var finger = indicator.Transform.GetChild(0);
        var ring = indicator.Transform.GetChild(1);
        var fingerMat = finger.GameObject.GetComponent<Renderer>()!.Material;
        var ringMat = ring.GameObject.GetComponent<Renderer>()!.Material;
        void Reset()
        {
            fingerMat.Color = new Color(0, 0, 0, 0);
            finger.LocalScale = new Vector3(FingerScale);
            ring.LocalScale = Vector3.Zero;
            ringMat.Color = ringMat.Color.WithAlpha(1f);
        }
        // Appends to the Sequence field, so it must run after the new sequence has been assigned.
        void OneTap()
        {
            Sequence.Append(fingerMat.FadeTo(0.75f, 0.15f));
            Sequence.Append(finger.ScaleTo(0f, 0.25f)).Join(ring.ScaleTo(1f, 0.25f));
            Sequence.Append(ring.ScaleTo(0.98f, 0.15f)).Join(ringMat.FadeTo(0f, 0.25f));
        }
        Reset();
        OneTap();
        // The second tap plays elsewhere: the parent moves, and Reset undoes the shrunk finger and
        // faded ring that the first tap left.
        Sequence.AppendCallback(() =>
        {
            indicator.Transform.LocalPosition = new Vector3(7.98f, 0.3f, -4.647f);
            Reset();
        });
        Sequence.AppendInterval(0.5f);
        OneTap();
        Sequence.AppendInterval(2f);
        Sequence.AppendCallback(TapAnimation);
        // The pair of taps loops until the first move: a still screen holds it.
        Sequence.SetRestable();
    }

    public void StopAnimation()
    {
        // Killed first, so that the closing callback cannot show the indicator again.
        Sequence?.Kill();
        Indicator?.SetActive(false);
        AnimationStart = true;
    }
}
