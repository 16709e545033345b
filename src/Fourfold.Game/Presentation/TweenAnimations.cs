using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Board;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Presentation;

/// <summary>
/// The game scene's catalogue of board animations. Every builder returns a sequence that starts by
/// itself on the next frame; callers append their own end step at once. The component's object is
/// also the animation holder: a travelling or flipping piece is parented to it for the duration.
/// </summary>
public partial class TweenAnimations : Component
{
    public static TweenAnimations? Instance;

    /// <summary>Easing of an ordinary move. It must not overshoot: a piece that swung past its
    /// destination would reach into the next tile's touch volume.</summary>
    public AnimationCurve PlayerBounceCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>Easing of the rising half of a swap.</summary>
    public AnimationCurve MovementCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Sequence? SelectTileSequence;
    public Sequence? DeSelectTileSequence;
    public float MovementTime;

    public TweenAnimations()
    {
        MovementTime = 0.5f;
    }

    protected override void Awake()
    {
        Instance ??= this;
        Transform.LocalRotation = Rotation.Euler(0f, 45f, 0f);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static bool PowerSave => GameController.Instance?.PowerSaveModeOn ?? false;

    static Material? FirstMaterial(GameObject? obj)
    {
        var r = obj?.GetComponent<Renderer>();
        return r is null || r.Materials.Count == 0 ? null : r.Materials[0];
    }

    /// <summary>The piece body's material, whose "_Alpha" shows (0) or hides (1) the body.</summary>
    internal static Material? BodyMaterial(Player player) => FirstMaterial(player.GameObject);

    static Material? GlowPlaneMaterial(Player player) => FirstMaterial(player.BottomGlowPlane);

    /// <summary>Releases everything the holder carries to the holder's parent, keeping world poses.</summary>
    public void RemoveAllChildrenFromParent()
    {
        var parent = Transform.Parent;
        while (Transform.ChildCount > 0) Transform.GetChild(0).SetParent(parent, worldPositionStays: true);
        Transform.LocalRotation = Rotation.Euler(0f, 45f, 0f);
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Fades the material of each direct child (and of the parent itself when asked) to 1.</summary>
    public Sequence FadeIn(GameObject parent, float time, bool withParent) => Fade(parent, time, withParent, 1f);

    public Sequence FadeOut(GameObject parent, float time, bool withParent) => Fade(parent, time, withParent, 0f);

    static Sequence Fade(GameObject parent, float time, bool withParent, float alpha)
    {
        var seq = Tweens.Sequence();
        foreach (var child in parent.Transform.Children)
        {
            var m = FirstMaterial(child.GameObject);
            if (m is not null) seq.Insert(0f, m.FadeTo(alpha, time));
        }
        if (withParent && FirstMaterial(parent) is { } own) seq.Insert(0f, own.FadeTo(alpha, time));
        return seq;
    }
}
