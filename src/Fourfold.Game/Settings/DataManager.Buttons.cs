using System.Numerics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game.Settings;

public static partial class DataManager
{
    /// <summary>
    /// Plays the tap sound. The sound controller installs it when it starts, so a press made while
    /// no sound controller exists is silent instead of failing.
    /// </summary>
    public static Action? PlayTapSound;

    public const float ButtonPressDuration = 0.1f;
    public const float ButtonPressedScale = 0.9f;

    /// <summary>The press of a UI button: tap sound, shrink to 0.9 and back to full size.</summary>
    public static Sequence ButtonClickAnimation(RectTransform rect)
    {
        PlayTapSound?.Invoke();
        var tr = rect.Transform;
        return Tweens.Sequence()
            .Append(tr.ScaleTo(ButtonPressedScale, ButtonPressDuration))
            .Append(tr.ScaleTo(1f, ButtonPressDuration));
    }

    /// <summary>The press of a scene object: tap sound, shrink by 0.1 on each axis and back to its scale.</summary>
    public static Sequence ButtonClickAnimation(GameObject target)
    {
        PlayTapSound?.Invoke();
        var tr = target.Transform;
        var scale = tr.LocalScale;
        return Tweens.Sequence()
            .Append(tr.ScaleTo(scale - new Vector3(0.1f), ButtonPressDuration))
            .Append(tr.ScaleTo(scale, ButtonPressDuration));
    }
}
