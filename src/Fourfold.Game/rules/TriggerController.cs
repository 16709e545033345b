using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>
/// The component on a trigger decoration. One of its two arrows runs in a loop, pointing the way a
/// crossing would push the lever next: the right arrow while the lever is on the left, the left one
/// while it is on the right.
/// </summary>
public class TriggerController : Component
{
    public Sequence? triggerLeftSeq;
    public Sequence? triggerRightSeq;
    public GameObject? leftArrow;
    public GameObject? rightArrow;
    public bool itsCross;
    public Tile? tile;
    public GameObject? movingSprite;
    public float movingtime;
    public float toPosition = 7.45f;
    public float fromPosition = 1.4f;

    protected override void Start()
    {
        tile = transform.parent?.gameObject.GetComponent<Tile>();
        if (transform.childCount > 3) movingSprite = transform.GetChild(3).gameObject;
        var holder = movingSprite is not null && movingSprite.transform.childCount > 0 ? movingSprite.transform.GetChild(0) : null;
        bool straight = tile is not null && tile.triggerPlayer is PlayerType.Horizontal or PlayerType.Vertical;
        movingtime = 1.2f;
        if (straight)
        {
            itsCross = false;
            fromPosition = 4.2f;
            toPosition = 3.05f;
            rightArrow = Child(holder, 1);
            leftArrow = Child(holder, 2);
        }
        else
        {
            itsCross = true;
            fromPosition = 5.05f;
            toPosition = 3.9f;
            rightArrow = Child(holder, 0);
            leftArrow = Child(holder, 1);
        }
        if (tile is not null && tile.isLeft) startRightAnimation();
        else startLeftAnimation();
    }

    protected override void OnDestroy()
    {
        triggerLeftSeq?.Kill();
        triggerRightSeq?.Kill();
    }

    static GameObject? Child(Transform? parent, int index) =>
        parent is not null && parent.childCount > index ? parent.GetChild(index).gameObject : null;

    public void startRightAnimation() => triggerRightSeq = Run(triggerRightSeq, rightArrow, 1f);

    public void startLeftAnimation() => triggerLeftSeq = Run(triggerLeftSeq, leftArrow, -1f);

    public void stopLeftArrowAnimation() => triggerLeftSeq?.Pause();

    public void stopRightArrowAnimation() => triggerRightSeq?.Pause();

    /// <summary>Resumes an arrow's loop, or builds it: a run outwards that fades in, holds and fades out, then starts over.</summary>
    Sequence? Run(Sequence? existing, GameObject? arrow, float sign)
    {
        if (existing is not null && existing.IsActive())
        {
            existing.Play();
            return existing;
        }
        if (arrow is null) return null;
        var material = arrow.GetComponent<Renderer>()?.material;
        var from = new Vector3(fromPosition, 0f, fromPosition) * sign;
        var to = new Vector3(toPosition, 0f, toPosition) * sign;
        material?.SetColor("_Color", material.color.WithAlpha(0f));
        arrow.transform.localPosition = from;
        float third = movingtime / 3f;
        var seq = Tweens.Sequence();
        seq.Append(arrow.transform.LocalMoveTo(to, movingtime));
        if (material is not null)
        {
            seq.Insert(0f, material.FadeTo(1f, third));
            seq.Insert(2f * third, material.FadeTo(0f, third));
        }
        seq.AppendCallback(() => arrow.transform.localPosition = from);
        // At rest the arrow shows fully, a third of the way along.
        seq.SetLoops(-1, LoopType.Restart).SetRestPose(third);
        seq.SetTarget(this);
        return seq;
    }

    /// <summary>After the lever moved: the arrow of the new side runs, and the other one stops once the lever has arrived.</summary>
    public void changeStateTriggered(bool animation)
    {
        if (tile is null) return;
        bool left = tile.isLeft;
        if (left) startRightAnimation();
        else startLeftAnimation();
        void StopOther()
        {
            // A lever pushed back meanwhile keeps the arrow it runs now.
            if (tile.isLeft != left) return;
            if (left) stopLeftArrowAnimation();
            else stopRightArrowAnimation();
        }
        if (animation) Tweens.DelayedCall(0.5f, StopOther).SetTarget(this);
        else StopOther();
    }
}
