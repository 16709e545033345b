namespace Fourfold.Engine.Tweening;

/// <summary>Standard easing curves. <see cref="Unset"/> means the default: out-quad for tweens, linear for sequences.</summary>
public enum Ease
{
    Unset, Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InBack, OutBack, InOutBack
}

public enum LoopType
{
    /// <summary>Each pass starts again from the start values.</summary>
    Restart,
    /// <summary>Every second pass plays the eased curve backwards.</summary>
    Yoyo,
    /// <summary>Each pass continues from where the last one ended, adding the change again.</summary>
    Incremental,
}

public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast,
    /// <summary>Euler angles are interpolated as numbers, so turns of more than 360 degrees (or the long way round) happen.</summary>
    FastBeyond360,
}

/// <summary>The easing formulas, t in 0..1.</summary>
public static class EaseFunctions
{
    const float S = 1.70158f;
    const float S2 = S * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad:
            {
                float u = 2f * t;
                if (u < 1f) return u * u / 2f;
                float v = u - 1f;
                return -(v * (v - 2f) - 1f) / 2f;
            }
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic:
            {
                float u = 2f * t;
                if (u < 1f) return u * u * u / 2f;
                u -= 2f;
                return (u * u * u + 2f) / 2f;
            }
            case Ease.InBack: return t * t * ((S + 1f) * t - S);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((S + 1f) * u + S) + 1f; }
            case Ease.InOutBack:
            {
                float u = 2f * t;
                if (u < 1f) return u * u * ((S2 + 1f) * u - S2) / 2f;
                u -= 2f;
                return (u * u * ((S2 + 1f) * u + S2) + 2f) / 2f;
            }
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }
}
