using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>
/// The game scene's catalogue of board animations. Every builder returns a sequence that starts by
/// itself on the next frame; callers append their own end step at once. The component's object is
/// also the animation holder: a travelling or flipping piece is parented to it for the duration.
/// </summary>
public partial class TweenAnimations : Component
{
    public static TweenAnimations? instance;

    /// <summary>Easing of an ordinary move. It must not overshoot: a piece that swung past its
    /// destination would reach into the next tile's touch volume.</summary>
    public AnimationCurve playerBounceCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>Easing of the rising half of a swap.</summary>
    public AnimationCurve MovementCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Sequence? selectTileSeq;
    public Sequence? deSelectTileSeq;
    public float MovementTime;

    public TweenAnimations()
    {
        MovementTime = 0.5f;
    }

    protected override void Awake()
    {
        instance ??= this;
        transform.localRotation = Rotation.Euler(0f, 45f, 0f);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static bool PowerSave => GameManagerScript.instance?.powerSaveModeOn ?? false;

    static Material? FirstMaterial(GameObject? obj)
    {
        var r = obj?.GetComponent<Renderer>();
        return r is null || r.materials.Count == 0 ? null : r.materials[0];
    }

    /// <summary>The piece body's material, whose "_Alpha" shows (0) or hides (1) the body.</summary>
    internal static Material? BodyMaterial(Player player) => FirstMaterial(player.gameObject);

    static Material? GlowPlaneMaterial(Player player) => FirstMaterial(player.buttomGlowPlane);

    /// <summary>Releases everything the holder carries to the holder's parent, keeping world poses.</summary>
    public void RemoveAllChildrenFromParent()
    {
        var parent = transform.parent;
        while (transform.childCount > 0) transform.GetChild(0).SetParent(parent, worldPositionStays: true);
        transform.localRotation = Rotation.Euler(0f, 45f, 0f);
        transform.localScale = Vector3.One;
    }

    /// <summary>Fades the material of each direct child (and of the parent itself when asked) to 1.</summary>
    public Sequence fadeIn(GameObject parent, float time, bool withParent) => Fade(parent, time, withParent, 1f);

    public Sequence fadeOut(GameObject parent, float time, bool withParent) => Fade(parent, time, withParent, 0f);

    static Sequence Fade(GameObject parent, float time, bool withParent, float alpha)
    {
        var seq = Tweens.Sequence();
        foreach (var child in parent.transform.Children)
        {
            var m = FirstMaterial(child.gameObject);
            if (m is not null) seq.Insert(0f, m.FadeTo(alpha, time));
        }
        if (withParent && FirstMaterial(parent) is { } own) seq.Insert(0f, own.FadeTo(alpha, time));
        return seq;
    }
}
