using System.Numerics;
using static Fourfold.IconMaker.Shape;

namespace Fourfold.IconMaker;

/// <summary>The pictures of the cloud switch, the achievement button and the achievement board.</summary>
public static class CloudIcons
{
    static readonly Vector4 White = new(1f, 1f, 1f, 1f);

    public static IEnumerable<(string name, Canvas canvas)> All()
    {
        // Bare symbols: the board tints its cups; the achievement button and the cloud switch draw their own rings.
        yield return ("Images/trophy", new Canvas(Icons.IconSize).Fill(Scaled(Trophy(), 0.86f), White));
        yield return ("Images/cloud", new Canvas(Icons.IconSize).Fill(Scaled(Cloud(), 0.9f), White));
    }

    static Func<Vector2, float> Scaled(Func<Vector2, float> shape, float scale) => p => shape(p / scale) * scale;

    /// <summary>A cup with two handles on a short stem and a wide foot.</summary>
    public static Func<Vector2, float> Trophy() => Union(
        Polygon(new Vector2(-0.56f, 0.74f), new Vector2(0.56f, 0.74f), new Vector2(0.4f, 0.1f), new Vector2(0.16f, -0.08f), new Vector2(-0.16f, -0.08f), new Vector2(-0.4f, 0.1f)),
        Arc(new Vector2(-0.54f, 0.44f), 0.22f, 0.1f, 90f, 270f),
        Arc(new Vector2(0.54f, 0.44f), 0.22f, 0.1f, -90f, 90f),
        Box(new Vector2(-0.09f, -0.44f), new Vector2(0.09f, -0.04f)),
        Box(new Vector2(-0.4f, -0.74f), new Vector2(0.4f, -0.5f), 0.06f),
        Box(new Vector2(-0.26f, -0.52f), new Vector2(0.26f, -0.4f), 0.03f));

    /// <summary>A cloud: three bumps on a flat, rounded bottom.</summary>
    public static Func<Vector2, float> Cloud() => Union(
        Circle(new Vector2(-0.36f, -0.1f), 0.3f),
        Circle(new Vector2(0.06f, 0.14f), 0.42f),
        Circle(new Vector2(0.44f, -0.08f), 0.3f),
        Box(new Vector2(-0.66f, -0.4f), new Vector2(0.74f, -0.08f), 0.28f));
}
