using System.Numerics;
using static Fourfold.IconMaker.Shape;

namespace Fourfold.IconMaker;

/// <summary>
/// The game's own icon, for the window, the desktop entry and the application bundle: a dark
/// board with four lines through its middle, one for each kind of piece, a piece at each end.
/// </summary>
public static class GameIcon
{
    public const int Size = 512;

    static readonly Vector4[] Kinds =
    [
        new(1f, 0.62f, 0.22f, 1f),   // across
        new(0.25f, 0.8f, 1f, 1f),    // down
        new(1f, 0.38f, 0.62f, 1f),   // one diagonal
        new(0.5f, 0.92f, 0.42f, 1f), // the other
    ];

    public static IEnumerable<(string name, Canvas canvas)> All()
    {
        var canvas = new Canvas(Size)
            .Fill(Box(new Vector2(-0.94f, -0.94f), new Vector2(0.94f, 0.94f), 0.22f), new Vector4(0.07f, 0.08f, 0.16f, 1f));
        // A faint three-by-three of tiles.
        for (int row = -1; row <= 1; row++)
            for (int column = -1; column <= 1; column++)
            {
                var centre = new Vector2(column * 0.5f, row * 0.5f);
                canvas.Fill(Box(centre - new Vector2(0.21f), centre + new Vector2(0.21f), 0.05f), new Vector4(0.22f, 0.25f, 0.42f, 1f));
            }
        float[] angles = [0f, 90f, 45f, -45f];
        for (int k = 0; k < 4; k++)
        {
            var d = Direction(angles[k]) * (k < 2 ? 0.5f : 0.5f * MathF.Sqrt(2f));
            canvas.Fill(Line(-d, d, 0.045f), Kinds[k] with { W = 0.9f });
        }
        for (int k = 0; k < 4; k++)
        {
            var d = Direction(angles[k]) * (k < 2 ? 0.5f : 0.5f * MathF.Sqrt(2f));
            foreach (var end in new[] { d, -d })
            {
                canvas.Fill(Circle(end, 0.13f), new Vector4(0.07f, 0.08f, 0.16f, 1f));
                canvas.Fill(Circle(end, 0.105f), Kinds[k]);
            }
        }
        canvas.Fill(Circle(Vector2.Zero, 0.09f), new Vector4(1f, 1f, 1f, 0.95f));
        yield return ("Icon/fourfold", canvas);
    }
}
