namespace Fourfold.Engine.Rendering;

/// <summary>Where text sits in its box (UI texts) or which point of the text is the object's origin (text meshes).</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>How the lines of a multi-line text line up with each other.</summary>
public enum TextAlignment { Left, Center, Right }

public static class TextAnchorExtensions
{
    /// <summary>The anchor as a fraction of the box: (0, 1) upper left … (1, 0) lower right, y growing upwards.</summary>
    public static System.Numerics.Vector2 Fraction(this TextAnchor anchor)
    {
        int i = (int)anchor;
        return new System.Numerics.Vector2((i % 3) * 0.5f, 1f - (i / 3) * 0.5f);
    }
}
