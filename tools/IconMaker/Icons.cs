using System.Numerics;
using static Fourfold.IconMaker.Shape;

namespace Fourfold.IconMaker;

/// <summary>
/// The pictures: button icons (a white symbol on a dark disc with a light rim, so they read on the
/// dark board backgrounds and on a light button face alike), the tap marker's dot and ring, and
/// the backdrop gradient under the board.
/// </summary>
public static class Icons
{
    public const int IconSize = 256;

    static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    static readonly Vector4 Disc = new(0.06f, 0.06f, 0.1f, 0.78f);
    static readonly Vector4 Rim = new(1f, 1f, 1f, 0.85f);

    const float Stroke = 0.13f;

    public static IEnumerable<(string name, Canvas canvas)> All()
    {
        yield return ("Images/undo", Button(Undo()));
        yield return ("Images/hint", Button(Bulb()));
        yield return ("Images/more", Button(Dots()));
        yield return ("Images/home", Button(House()));
        yield return ("Images/restart", Button(Restart()));
        yield return ("Images/levels", Button(Grid()));
        // Bare symbols, for buttons that draw their own ring (the more panel's switches).
        yield return ("Images/sound", new Canvas(IconSize).Fill(Speaker(), White));
        yield return ("Images/music", new Canvas(IconSize).Fill(Note(), White));
        // The more panel's close button: a bare cross inside the button's own ring.
        yield return ("Images/X", new Canvas(IconSize).Fill(Cross(), White));
        // A bare button face, for a button whose symbol is a picture of its own.
        yield return ("Images/button", Button(_ => 1f));
        // The first level's tapping finger: a fingertip seen from above, with a soft rim.
        yield return ("Images/finger", new Canvas(128)
            .Fill(Circle(Vector2.Zero, 0.9f), White with { W = 0.35f })
            .Fill(Circle(Vector2.Zero, 0.66f), White));
        yield return ("Images/dot", new Canvas(128).Fill(Circle(Vector2.Zero, 0.9f), White));
        yield return ("Images/ring", new Canvas(128).Fill(Ring(Vector2.Zero, 0.82f, 0.14f), White));
        yield return ("Images/backdrop", Backdrop());
        yield return ("Images/gradient", Gradient());
        yield return ("Images/pathmark", new Canvas(128)
            .Fill(Box(new Vector2(-0.9f), new Vector2(0.9f), 0.2f), White with { W = 0.4f })
            .Fill(Outline(Box(new Vector2(-0.9f), new Vector2(0.9f), 0.2f), 0.12f), White));
        // The tapped tile's flash: it rests at full strength while the tile stays chosen, so it is
        // only a light veil with a brighter rim.
        yield return ("Images/flash", new Canvas(128)
            .Fill(Box(new Vector2(-0.94f), new Vector2(0.94f), 0.18f), White with { W = 0.16f })
            .Fill(Outline(Box(new Vector2(-0.94f), new Vector2(0.94f), 0.18f), 0.08f), White with { W = 0.55f }));
        yield return ("Images/frame", new Canvas(128).Fill(Outline(Box(new Vector2(-0.88f), new Vector2(0.88f), 0.24f), 0.1f), White));
        // The two halves of an interchange marker: each picture fills a plane half as wide as it is
        // tall, with half a disc against the plane's inner edge.
        yield return ("Images/halfleft", HalfDisc(inner: 1f));
        yield return ("Images/halfright", HalfDisc(inner: -1f));
        yield return ("Images/stripes", new Canvas(128).Paint(p =>
        {
            // Diagonal bands, four across, soft-edged: the pattern colour at full and at half strength.
            float band = MathF.Abs(MathF.Sin((p.X + p.Y) * MathF.PI * 2f));
            return White with { W = 0.55f + 0.45f * Smooth(0.35f, 0.65f, band) };
        }));
        yield return ("Images/shadow", Soft(r => MathF.Pow(1f - Smooth(0.15f, 1f, r), 1.5f)));
        yield return ("Images/halo", Soft(r => MathF.Pow(1f - Smooth(0f, 1f, r), 2.2f)));
        // Bare symbols of the home scene's buttons (drawn inside a ring by the buttons themselves).
        yield return ("Images/lock", new Canvas(IconSize).Fill(Padlock(), White));
        // Without a keyhole: a closed level's number stands on the body.
        yield return ("Images/lockbody", new Canvas(IconSize).Fill(Padlock(keyhole: false), White));
        yield return ("Images/door", new Canvas(IconSize).Fill(Door(), White));
        yield return ("Images/external", new Canvas(IconSize).Fill(External(), White));
        yield return ("Images/tick", new Canvas(IconSize).Fill(Tick(), White));
        yield return ("Images/cross", new Canvas(IconSize).Fill(Cross(), White));
        yield return ("Images/info", new Canvas(IconSize).Fill(Info(), White));
        yield return ("Images/depth", new Canvas(IconSize).Fill(Depth(), White));
        yield return ("Images/pages", new Canvas(IconSize).Fill(Pages(), White));
        yield return ("Images/headphones", new Canvas(IconSize).Fill(Headphones(), White));
        yield return ("Images/power", new Canvas(IconSize).Fill(Leaf(), White));
        // A button frame four times as wide as it is tall, its line reaching the picture's edge, so a
        // selected button drawn as a plain box has the same size; and the settings sheet's panel.
        yield return ("Images/pill", new Canvas(512, 128).Fill(Wide(Outline(Box(new Vector2(-3.96f, -0.96f), new Vector2(3.96f, 0.96f), 0.4f), 0.12f), 4f), White));
        yield return ("Images/panel", new Canvas(384, 208)
            .Fill(Wide(Box(new Vector2(-1.8f, -0.97f), new Vector2(1.8f, 0.97f), 0.16f), 384f / 208f), White)
            .Fill(Wide(Outline(Box(new Vector2(-1.8f, -0.97f), new Vector2(1.8f, 0.97f), 0.16f), 0.02f), 384f / 208f), new Vector4(0.55f, 0.62f, 0.85f, 1f)));
        // The title's two marks: the straight lines and the diagonals a piece may move along.
        yield return ("Images/titleplus", Glow(Union(
            Line(new Vector2(-0.8f, 0f), new Vector2(0.8f, 0f), 0.16f),
            Line(new Vector2(0f, -0.8f), new Vector2(0f, 0.8f), 0.16f))));
        yield return ("Images/titlecross", Glow(Union(
            Line(new Vector2(-0.56f, -0.56f), new Vector2(0.56f, 0.56f), 0.12f),
            Line(new Vector2(-0.56f, 0.56f), new Vector2(0.56f, -0.56f), 0.12f))));
        // Darkens the screen's edges and leaves the middle clear, so the backdrop shows through.
        yield return ("Images/vignette", new Canvas(256).Paint(p =>
        {
            float r = MathF.Min(1f, new Vector2(p.X, p.Y * 1.05f).Length() / 1.42f);
            return new Vector4(0f, 0f, 0f, 0.78f * Smooth(0.35f, 1f, r));
        }));
        // The letters on the levers of triggers, naming the element they switch: flip, jump, pillar, end portal.
        foreach (var letter in "FJPE") yield return ("Images/" + letter, new Canvas(128).Fill(Letter(letter), White));
        yield return ("Images/sheen", new Canvas(128).Paint(p =>
        {
            float d = Box(new Vector2(-0.55f), new Vector2(0.55f), 0.3f)(p);
            return White with { W = 1f - Smooth(-0.1f, 0.35f, d) };
        }));
    }

    /// <summary>A capital in round-ended strokes, as tall as a label's capitals and centred.</summary>
    public static Func<Vector2, float> Letter(char letter)
    {
        const float W = 0.17f, L = -0.3f, R = 0.32f, T = 0.5f, B = -0.5f;
        Func<Vector2, float> Stem() => Line(new Vector2(L, B), new Vector2(L, T), W);
        Func<Vector2, float> Bar(float y, float right) => Line(new Vector2(L, y), new Vector2(right, y), W);
        return letter switch
        {
            'E' => Union(Stem(), Bar(T, R), Bar(0f, R - 0.08f), Bar(B, R)),
            'F' => Union(Stem(), Bar(T, R), Bar(0.02f, R - 0.08f)),
            'P' => Union(Stem(), Bar(T, 0.06f), Bar(0f, 0.06f), Arc(new Vector2(0.06f, T / 2f), T / 2f, W, -90f, 90f)),
            'J' => Union(
                Line(new Vector2(-0.02f, T), new Vector2(R, T), W),
                Line(new Vector2(R - 0.06f, T), new Vector2(R - 0.06f, -0.22f), W),
                Arc(new Vector2(0f, -0.22f), R - 0.06f, W, 180f, 360f)),
            _ => throw new ArgumentException($"no letter {letter}"),
        };
    }

    /// <summary>A line of <paramref name="width"/> along the edge of a shape.</summary>
    static Func<Vector2, float> Outline(Func<Vector2, float> shape, float width) => p => MathF.Abs(shape(p) + width * 0.5f) - width * 0.5f;

    static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>White with an alpha that falls off with the distance from the middle (1 at the edge).</summary>
    static Canvas Soft(Func<float, float> alpha) => new Canvas(128).Paint(p => White with { W = alpha(MathF.Min(p.Length(), 1f)) });

    static Canvas HalfDisc(float inner) => new Canvas(64, 128).Fill(p =>
    {
        // Canvas x spans half the height that canvas y spans: measure in the plane's own proportions.
        var q = new Vector2((p.X - inner) * 0.5f, p.Y);
        return q.Length() - 0.9f;
    }, White);

    static Canvas Button(Func<Vector2, float> symbol) => new Canvas(IconSize)
        .Fill(Circle(Vector2.Zero, 0.96f), Disc)
        .Fill(Ring(Vector2.Zero, 0.9f, 0.06f), Rim)
        .Fill(symbol, White);

    /// <summary>A U-turn arrow pointing left: back one move.</summary>
    public static Func<Vector2, float> Undo() => Union(
        Head(new Vector2(-0.56f, 0.2f), new Vector2(-1f, 0f), 0.26f, 0.22f),
        Line(new Vector2(-0.36f, 0.2f), new Vector2(0.08f, 0.2f), Stroke),
        Arc(new Vector2(0.08f, -0.08f), 0.28f, Stroke, -90f, 90f),
        Line(new Vector2(0.08f, -0.36f), new Vector2(-0.3f, -0.36f), Stroke));

    /// <summary>A light bulb with its screw base.</summary>
    public static Func<Vector2, float> Bulb() => Union(
        Circle(new Vector2(0f, 0.16f), 0.34f),
        Polygon(new Vector2(-0.22f, -0.02f), new Vector2(0.22f, -0.02f), new Vector2(0.15f, -0.3f), new Vector2(-0.15f, -0.3f)),
        Line(new Vector2(-0.14f, -0.4f), new Vector2(0.14f, -0.4f), 0.09f),
        Line(new Vector2(-0.1f, -0.52f), new Vector2(0.1f, -0.52f), 0.08f));

    /// <summary>A loudspeaker with two sound waves.</summary>
    public static Func<Vector2, float> Speaker() => Union(
        Box(new Vector2(-0.62f, -0.22f), new Vector2(-0.34f, 0.22f), 0.04f),
        Polygon(new Vector2(-0.38f, -0.22f), new Vector2(-0.38f, 0.22f), new Vector2(0.02f, 0.55f), new Vector2(0.02f, -0.55f)),
        Arc(new Vector2(0.02f, 0f), 0.3f, 0.11f, -45f, 45f),
        Arc(new Vector2(0.02f, 0f), 0.56f, 0.11f, -48f, 48f));

    /// <summary>Two quavers joined by a beam.</summary>
    public static Func<Vector2, float> Note() => Union(
        Circle(new Vector2(-0.34f, -0.42f), 0.2f),
        Circle(new Vector2(0.36f, -0.3f), 0.2f),
        Line(new Vector2(-0.16f, -0.42f), new Vector2(-0.16f, 0.42f), 0.1f),
        Line(new Vector2(0.54f, -0.3f), new Vector2(0.54f, 0.54f), 0.1f),
        Polygon(new Vector2(-0.21f, 0.3f), new Vector2(0.59f, 0.42f), new Vector2(0.59f, 0.62f), new Vector2(-0.21f, 0.5f)));

    /// <summary>Two crossed strokes with rounded ends: close.</summary>
    public static Func<Vector2, float> Cross() => Union(
        Line(new Vector2(-0.52f, -0.52f), new Vector2(0.52f, 0.52f), 0.2f),
        Line(new Vector2(-0.52f, 0.52f), new Vector2(0.52f, -0.52f), 0.2f));

    public static Func<Vector2, float> Dots() => Union(
        Circle(new Vector2(-0.38f, 0f), 0.12f), Circle(Vector2.Zero, 0.12f), Circle(new Vector2(0.38f, 0f), 0.12f));

    public static Func<Vector2, float> House() => Subtract(
        Union(
            Polygon(new Vector2(-0.58f, 0.02f), new Vector2(0f, 0.56f), new Vector2(0.58f, 0.02f)),
            Box(new Vector2(-0.38f, -0.5f), new Vector2(0.38f, 0.06f), 0.03f)),
        Box(new Vector2(-0.11f, -0.6f), new Vector2(0.11f, -0.16f), 0.03f));

    /// <summary>A circle of an arrow going clockwise: play the level again.</summary>
    public static Func<Vector2, float> Restart()
    {
        const float R = 0.38f;
        // The stroke runs counter-clockwise from 110° round to 400°; the head sits at the 110° end and points clockwise.
        var end = Direction(110f) * R;
        var clockwise = new Vector2(Direction(110f).Y, -Direction(110f).X);
        return Union(Arc(Vector2.Zero, R, Stroke, 110f, 380f), Head(end + clockwise * 0.2f, clockwise, 0.28f, 0.2f));
    }

    public static Func<Vector2, float> Grid() => Union(
        Box(new Vector2(-0.44f, 0.04f), new Vector2(-0.04f, 0.44f), 0.06f),
        Box(new Vector2(0.04f, 0.04f), new Vector2(0.44f, 0.44f), 0.06f),
        Box(new Vector2(-0.44f, -0.44f), new Vector2(-0.04f, -0.04f), 0.06f),
        Box(new Vector2(0.04f, -0.44f), new Vector2(0.44f, -0.04f), 0.06f));

    /// <summary>A shape measured in the picture's own proportions, for a picture <paramref name="aspect"/> times as wide as tall.</summary>
    static Func<Vector2, float> Wide(Func<Vector2, float> shape, float aspect) => p => shape(new Vector2(p.X * aspect, p.Y));

    /// <summary>A soft glow round a shape, with the shape itself solid.</summary>
    static Canvas Glow(Func<Vector2, float> shape) => new Canvas(IconSize).Paint(p =>
    {
        float d = shape(p);
        float glow = MathF.Exp(-MathF.Max(d, 0f) * 16f) * 0.6f;
        float core = Math.Clamp(0.5f - d / (2f / IconSize), 0f, 1f);
        return White with { W = MathF.Max(core, glow) };
    });

    /// <summary>A closed padlock: a rounded body with a keyhole under a shackle.</summary>
    public static Func<Vector2, float> Padlock(bool keyhole = true) => keyhole ? Subtract(Body(), Keyhole()) : Body();

    static Func<Vector2, float> Body() => Union(
        Box(new Vector2(-0.5f, -0.62f), new Vector2(0.5f, 0.12f), 0.12f),
        Arc(new Vector2(0f, 0.14f), 0.3f, 0.15f, 0f, 180f),
        Line(new Vector2(-0.3f, 0.14f), new Vector2(-0.3f, 0.06f), 0.15f),
        Line(new Vector2(0.3f, 0.14f), new Vector2(0.3f, 0.06f), 0.15f));

    static Func<Vector2, float> Keyhole() => Union(Circle(new Vector2(0f, -0.18f), 0.11f), Line(new Vector2(0f, -0.22f), new Vector2(0f, -0.44f), 0.09f));

    /// <summary>An open door with an arrow leaving through it.</summary>
    public static Func<Vector2, float> Door() => Union(
        Subtract(Box(new Vector2(-0.62f, -0.66f), new Vector2(0.1f, 0.66f), 0.04f), Box(new Vector2(-0.5f, -0.54f), new Vector2(-0.02f, 0.54f))),
        Polygon(new Vector2(-0.5f, -0.54f), new Vector2(-0.16f, -0.38f), new Vector2(-0.16f, 0.62f), new Vector2(-0.5f, 0.54f)),
        Line(new Vector2(0.02f, 0f), new Vector2(0.5f, 0f), Stroke),
        Head(new Vector2(0.74f, 0f), new Vector2(1f, 0f), 0.3f, 0.24f));

    /// <summary>An arrow leaving a box by its corner: a page outside the game.</summary>
    public static Func<Vector2, float> External() => Union(
        Subtract(Outline(Box(new Vector2(-0.6f, -0.6f), new Vector2(0.4f, 0.4f), 0.08f), 0.12f), Box(new Vector2(-0.05f, -0.05f), new Vector2(0.7f, 0.7f))),
        Line(new Vector2(-0.12f, -0.12f), new Vector2(0.44f, 0.44f), 0.12f),
        Polygon(new Vector2(0.66f, 0.66f), new Vector2(0.12f, 0.6f), new Vector2(0.6f, 0.12f)));

    public static Func<Vector2, float> Tick() => Union(
        Line(new Vector2(-0.52f, 0.02f), new Vector2(-0.16f, -0.38f), 0.17f),
        Line(new Vector2(-0.16f, -0.38f), new Vector2(0.56f, 0.46f), 0.17f));

    /// <summary>A lower-case i: the information page.</summary>
    public static Func<Vector2, float> Info() => Union(
        Circle(new Vector2(0f, 0.44f), 0.12f),
        Line(new Vector2(0f, 0.14f), new Vector2(0f, -0.5f), 0.2f),
        Line(new Vector2(-0.16f, 0.14f), new Vector2(0f, 0.14f), 0.12f),
        Line(new Vector2(-0.2f, -0.54f), new Vector2(0.2f, -0.54f), 0.12f));

    /// <summary>Three squares one behind the other: the books standing in depth.</summary>
    public static Func<Vector2, float> Depth() => Union(
        Outline(Box(new Vector2(-0.62f, -0.62f), new Vector2(0.22f, 0.22f), 0.06f), 0.11f),
        Subtract(Outline(Box(new Vector2(-0.42f, -0.42f), new Vector2(0.42f, 0.42f), 0.06f), 0.09f), Box(new Vector2(-0.7f, -0.7f), new Vector2(0.22f, 0.22f))),
        Subtract(Outline(Box(new Vector2(-0.22f, -0.22f), new Vector2(0.62f, 0.62f), 0.06f), 0.07f), Box(new Vector2(-0.7f, -0.7f), new Vector2(0.44f, 0.44f))));

    /// <summary>Three pages side by side, the middle one large: the book carousel.</summary>
    public static Func<Vector2, float> Pages() => Union(
        Box(new Vector2(-0.3f, -0.5f), new Vector2(0.3f, 0.5f), 0.08f),
        Box(new Vector2(-0.7f, -0.3f), new Vector2(-0.42f, 0.3f), 0.06f),
        Box(new Vector2(0.42f, -0.3f), new Vector2(0.7f, 0.3f), 0.06f));

    public static Func<Vector2, float> Headphones() => Union(
        Arc(new Vector2(0f, -0.02f), 0.52f, 0.11f, 0f, 180f),
        Box(new Vector2(-0.64f, -0.5f), new Vector2(-0.34f, 0.04f), 0.1f),
        Box(new Vector2(0.34f, -0.5f), new Vector2(0.64f, 0.04f), 0.1f));

    /// <summary>A leaf with its vein: power saving.</summary>
    public static Func<Vector2, float> Leaf() => Union(
        Subtract(
            Polygon(new Vector2(-0.5f, -0.5f), new Vector2(-0.52f, 0.1f), new Vector2(-0.3f, 0.42f), new Vector2(0.1f, 0.58f), new Vector2(0.56f, 0.58f),
                new Vector2(0.56f, 0.14f), new Vector2(0.42f, -0.26f), new Vector2(0.1f, -0.5f)),
            Line(new Vector2(-0.3f, -0.3f), new Vector2(0.36f, 0.38f), 0.08f)),
        Line(new Vector2(-0.62f, -0.62f), new Vector2(-0.3f, -0.3f), 0.09f));

    /// <summary>
    /// The veil over the floor, tinted dark by the game: clear round the board, deepening towards
    /// the edges and corners of the view, so the board stands in a pool of light.
    /// </summary>
    static Canvas Gradient() => new Canvas(256).Paint(p =>
    {
        // Slightly wider than tall: the plane is stretched to the view, so the pool stays round-ish.
        var q = new Vector2(p.X * 0.85f, p.Y);
        float t = Smooth(0.35f, 1.25f, q.Length());
        return White with { W = t };
    });

    /// <summary>
    /// The floor under the board: full brightness in the middle, fading to a darker rim. Tinted by
    /// the book's colour; the view shows roughly the middle half of it.
    /// </summary>
    static Canvas Backdrop() => new Canvas(256).Paint(p =>
    {
        float r = p.Length() * 0.5f;
        float t = Math.Clamp((r - 0.04f) / (0.3f - 0.04f), 0f, 1f);
        t = t * t * (3f - 2f * t);
        float v = 1f - 0.55f * t;
        return new Vector4(v, v, v, 1f);
    });
}
