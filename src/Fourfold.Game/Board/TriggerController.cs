using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game.Board;

/// <summary>
/// The component on a trigger decoration. One of its two arrows runs in a loop, pointing the way a
/// crossing would push the lever next: the right arrow while the lever is on the left, the left one
/// while it is on the right.
/// </summary>
public class TriggerController : Component
{
    public Sequence? TriggerLeftSequence;
    public Sequence? TriggerRightSequence;
    public GameObject? LeftArrow;
    public GameObject? RightArrow;
    public bool ItsCross;
    public Tile? Tile;
    public GameObject? MovingSprite;
    public float MovingTime;
    public float ToPosition = 7.45f;
    public float FromPosition = 1.4f;

    protected override void Start()
    {
        Tile = Transform.Parent?.GameObject.GetComponent<Tile>();
        if (Transform.ChildCount > 3) MovingSprite = Transform.GetChild(3).GameObject;
        var holder = MovingSprite is not null && MovingSprite.Transform.ChildCount > 0 ? MovingSprite.Transform.GetChild(0) : null;
        bool straight = Tile is not null && Tile.TriggerPlayer is PlayerType.Horizontal or PlayerType.Vertical;
        MovingTime = 1.2f;
        if (straight)
        {
            ItsCross = false;
            FromPosition = 4.2f;
            ToPosition = 3.05f;
            RightArrow = Child(holder, 1);
            LeftArrow = Child(holder, 2);
        }
        else
        {
            ItsCross = true;
            FromPosition = 5.05f;
            ToPosition = 3.9f;
            RightArrow = Child(holder, 0);
            LeftArrow = Child(holder, 1);
        }
        if (Tile is not null && Tile.IsLeft) StartRightAnimation();
        else StartLeftAnimation();
    }

    protected override void OnDestroy()
    {
        TriggerLeftSequence?.Kill();
        TriggerRightSequence?.Kill();
    }

    static GameObject? Child(Transform? parent, int index) =>
        parent is not null && parent.ChildCount > index ? parent.GetChild(index).GameObject : null;

    public void StartRightAnimation() => TriggerRightSequence = Run(TriggerRightSequence, RightArrow, 1f);

    public void StartLeftAnimation() => TriggerLeftSequence = Run(TriggerLeftSequence, LeftArrow, -1f);

    public void StopLeftArrowAnimation() => TriggerLeftSequence?.Pause();

    public void StopRightArrowAnimation() => TriggerRightSequence?.Pause();

    /// <summary>Resumes an arrow's loop, or builds it: a run outwards that fades in, holds and fades out, then starts over.</summary>
    Sequence? Run(Sequence? existing, GameObject? arrow, float sign)
    {
        if (existing is not null && existing.IsActive())
        {
            existing.Play();
            return existing;
        }
        if (arrow is null) return null;
        var material = arrow.GetComponent<Renderer>()?.Material;
        var from = new Vector3(FromPosition, 0f, FromPosition) * sign;
        var to = new Vector3(ToPosition, 0f, ToPosition) * sign;
        material?.SetColor("_Color", material.Color.WithAlpha(0f));
        arrow.Transform.LocalPosition = from;
        float third = MovingTime / 3f;
        var seq = Tweens.Sequence();
        seq.Append(arrow.Transform.LocalMoveTo(to, MovingTime));
        if (material is not null)
        {
            seq.Insert(0f, material.FadeTo(1f, third));
            seq.Insert(2f * third, material.FadeTo(0f, third));
        }
        seq.AppendCallback(() => arrow.Transform.LocalPosition = from);
        // At rest the arrow shows fully, a third of the way along.
        seq.SetLoops(-1, LoopType.Restart).SetRestPose(third);
        seq.SetTarget(this);
        return seq;
    }

    /// <summary>After the lever moved: the arrow of the new side runs, and the other one stops once the lever has arrived.</summary>
    public void ChangeStateTriggered(bool animation)
    {
        if (Tile is null) return;
        bool left = Tile.IsLeft;
        if (left) StartRightAnimation();
        else StartLeftAnimation();
        void StopOther()
        {
            // A lever pushed back meanwhile keeps the arrow it runs now.
            if (Tile.IsLeft != left) return;
            if (left) StopLeftArrowAnimation();
            else StopRightArrowAnimation();
        }
        if (animation) Tweens.DelayedCall(0.5f, StopOther).SetTarget(this);
        else StopOther();
    }
}
