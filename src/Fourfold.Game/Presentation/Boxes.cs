using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Board;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Presentation;

/// <summary>
/// The floating boxes beside the board: eight boxes, two off each side, that bob up and down
/// over their soft shadows. They never stand on or next to a tile of the level. Started with
/// every animated level (not in power saving) and hidden when the level is left.
/// </summary>
public class FloatingBoxField : Component
{
    public int SpanBoxCount = 4;
    public float SquareSize = 1.15f;
    public List<Vector2> Position = new();
    public Vector2[] AdjacentVectors =
    {
        new(0, 0), new(1, 1), new(1, -1), new(-1, -1), new(-1, 1), new(0, 1), new(0, -1), new(-1, 0), new(1, 0),
    };
    public List<FloatingBox> BoxObjects = new();
    public Template BoxTemplate = new("Box", BuildBox);
    public Template ShadowTemplate = new("BoxShadow", BuildShadow);
    public GameObject? BoxHolder;

    /// <summary>How many boxes stand off each side of the board.</summary>
    public const int BoxesPerSide = 2;

    /// <summary>Chooses eight cells off the board and starts a box in each.</summary>
    public void Generate()
    {
        Position.Clear();
        foreach (var direction in new[] { Direction.Up, Direction.Down, Direction.Right, Direction.Left })
        {
            int found = 0;
            // Cells far enough out always pass, so the draw ends; the bound only guards a broken board.
            for (int tries = 0; found < BoxesPerSide && tries < 10_000; tries++)
            {
                var cell = GetPosition(direction);
                if (!BoxCheck(cell)) continue;
                Position.Add(cell);
                found++;
            }
        }
        CreateBox();
    }

    public Vector2 GetPosition(Direction direction)
    {
        var random = World.Random;
        int a = random.Next(0, SpanBoxCount + 1);
        int b = random.Next(-2, 11);
        return direction switch
        {
            Direction.Up => new Vector2(3 - a, b),
            Direction.Down => new Vector2(a + 5, b),
            Direction.Right => new Vector2(b, 3 - a),
            Direction.Left => new Vector2(b, a + 5),
            _ => Vector2.Zero,
        };
    }

    /// <summary>A cell may take a box when no tile of the level is on it or next to it, and no box is within two cells.</summary>
    public bool BoxCheck(Vector2 cell)
    {
        foreach (var offset in AdjacentVectors)
        {
            var tile = TileUtility.GetTileForGridPosition(cell + offset);
            if (tile is not null && tile.TileElementType != ElementType.Empty) return false;
        }
        foreach (var taken in Position)
            if (MathF.Abs(taken.X - cell.X) < 2f && MathF.Abs(taken.Y - cell.Y) < 2f) return false;
        return true;
    }

    /// <summary>
    /// Where a box of a cell stands in the holder: the cell's place on the board's grid (its row
    /// running down the screen as the tiles' rows do), nudged a little off its middle.
    /// </summary>
    public Vector3 CellPlace(Vector2 cell, float rowNudge, float columnNudge) =>
        new((columnNudge + cell.Y) * SquareSize, 0f, -(rowNudge + cell.X) * SquareSize);

    void CreateBox()
    {
        var holder = BoxHolder ??= new GameObject("BoxHolder", World);
        holder.SetActive(true);
        if (BoxObjects.Count == 0)
            for (int i = 0; i < Position.Count; i++)
            {
                var box = BoxTemplate.Instantiate(holder.Transform);
                var shadow = ShadowTemplate.Instantiate(holder.Transform);
                box.Transform.LocalPosition = Vector3.Zero;
                shadow.Transform.LocalPosition = Vector3.Zero;
                box.Transform.LocalRotation = Rotation.Euler(90f, -90f, 0f);
                shadow.Transform.LocalRotation = Quaternion.Identity;
                var b = box.GetComponent<FloatingBox>()!;
                b.Shadow = shadow;
                BoxObjects.Add(b);
            }
        var random = World.Random;
        float Between(float min, float max) => min + (float)random.NextDouble() * (max - min);
        var gradient = GameController.Instance?.GradientPlane;
        for (int i = 0; i < Position.Count && i < BoxObjects.Count; i++)
        {
            var cell = Position[i];
            var box = BoxObjects[i];
            box.GameObject.SetActive(true);
            float ox = (random.Next(0, 2) == 1 ? -1f : 1f) * Between(0f, 0.25f) + 0.084f;
            float oz = (random.Next(0, 2) == 1 ? -1f : 1f) * Between(0f, 0.25f) + 0.094f;
            var place = CellPlace(cell, ox, oz);
            box.Transform.LocalPosition = place;
            if (box.Shadow is { } shadow)
            {
                shadow.SetActive(true);
                shadow.Transform.LocalPosition = place with { Y = ShadowDrop };
            }
            float d = gradient is null ? 10f : Vector3.Distance(gradient.Transform.Position, box.Transform.Position);
            float s = d < 4.5f ? Between(0.25f, 0.3f) : d < 6f ? Between(0.25f, 0.35f) : d < 8f ? Between(0.3f, 0.45f) : Between(0.35f, 0.6f);
            box.Transform.LocalScale = new Vector3(s, s, 0.4f);
            if (box.Shadow is { } sh) sh.Transform.LocalScale = new Vector3(s / 3f, 0.4f, s / 3f);
            box.StartAnimate();
        }
    }

    /// <summary>How far under the boxes' rest the shadows lie.</summary>
    public const float ShadowDrop = -0.4f;

    /// <summary>Stops every box and hides them.</summary>
    public void Clear()
    {
        if (BoxHolder is null || BoxHolder.Transform.ChildCount == 0) return;
        foreach (var box in BoxObjects) box.Clear();
        BoxHolder.SetActive(false);
    }

    /// <summary>A box: a flat cube seen edge-on from above, a dark face with light edges, in the book's colours.</summary>
    static GameObject BuildBox()
    {
        var root = new GameObject("Box");
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Cube;
        r.Materials.Add(new Material("BoxFace", Color.White) { RenderQueue = 3001, Shader = "Unlit" });
        r.Materials.Add(new Material("BoxLine", Color.White) { RenderQueue = 3002, Shader = "Unlit", Texture = "Images/frame" });
        root.AddComponent<FloatingBox>();
        return root;
    }

    /// <summary>
    /// A box's shadow: a soft dark spot on the floor. Its own scale is the box's width in the
    /// game's units (a third of the box's); the picture under it is ten times that, a spot a little
    /// wider than the box.
    /// </summary>
    static GameObject BuildShadow()
    {
        var root = new GameObject("BoxShadow");
        var spot = new GameObject("Spot");
        spot.Transform.SetParent(root.Transform, worldPositionStays: false);
        spot.Transform.LocalScale = new Vector3(10f, 1f, 10f);
        var r = spot.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Plane;
        r.Material = new Material("BoxShadow", new Color(0f, 0f, 0f, 0.3f)) { RenderQueue = 3000, Shader = "Unlit", Texture = "Images/shadow" };
        return root;
    }
}

/// <summary>
/// One floating box: it fades in, then bobs between a low and a high height, its shadow narrowing
/// as it rises. Each bob is played by the box's own update from a few kept numbers (a new timeline
/// for every bob was garbage every few seconds), so a still screen holds it where it is.
/// </summary>
public class FloatingBox : Component, IRestable
{
    /// <summary>Frame times add up with rounding error; a step this close to its time has reached it.</summary>
    const float Epsilon = 1e-5f;

    public GameObject? Shadow;
    public bool GoingUp;
    public float NextY;
    public float ConstantWidth;
    Sequence? fadeIn;
    Sequence? wait;

    // The bob under way: the shadow sets off at shadowAt, the box at riseAt, both eased out over bobLength.
    bool bobbing, shadowBegun, riseBegun;
    long bobMadeIn;
    float bobTime, bobEnd, bobLength, shadowAt, riseAt, riseFrom;
    Vector3 shadowFrom, shadowTo;

    /// <summary>Whether the box is bobbing (after its first wait, until it is cleared).</summary>
    public bool Bobbing => bobbing;

    float Between(float min, float max) => min + (float)World.Random.NextDouble() * (max - min);

    Material? ShadowMaterial => Shadow is null ? null
        : (Shadow.GetComponent<Renderer>() ?? (Shadow.Transform.ChildCount > 0 ? Shadow.Transform.GetChild(0).GameObject.GetComponent<Renderer>() : null))?.Material;

    public void Rest() { }

    public void Wake() { }

    public void StartAnimate()
    {
        Clear();
        float h = Between(0.5f, 2f);
        float w0 = ConstantWidth;
        GoingUp = World.Random.Next(0, 2) == 0;
        float delay = Between(1f, 4f);
        float duration = Between(3f, 4f);
        if (Shadow is not null) ConstantWidth = Shadow.Transform.LocalScale.X;

        var renderer = GetComponent<Renderer>();
        fadeIn = Tweens.Sequence();
        if (renderer is { Materials.Count: > 0 })
        {
            var face = renderer.Materials[0];
            if (DataManager.TryGetCurrentThemeColorWithName("boxParticleBg", out var bg))
            {
                face.SetColor("_LightTint", bg);
                face.Color = bg;
            }
            fadeIn.Join(face.FadeTo(1f, duration).From(0f).SetDelay(delay));
            if (renderer.Materials.Count > 1)
            {
                var line = renderer.Materials[1];
                if (DataManager.TryGetCurrentThemeColorWithName("boxParticleLine", out var lineColour)) line.Color = lineColour;
                fadeIn.Insert(0f, line.FadeTo(line.Color.A, duration).From(0f).SetDelay(delay));
            }
        }
        if (ShadowMaterial is { } shadowMaterial)
            fadeIn.Insert(0f, shadowMaterial.FadeTo(shadowMaterial.Color.A, duration).From(0f).SetDelay(delay));

        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = h };
        if (Shadow is not null) Shadow.Transform.LocalScale = new Vector3(w0 - h / 60f, h, w0 - h / 60f);
        wait = Tweens.DelayedCall(Between(1f, 3f), Go).SetRestable();
    }

    /// <summary>One bob to the next height; the next starts when it ends.</summary>
    public void Go()
    {
        float duration = Between(3f, 5f);
        float delay = Between(0f, 2f);
        if (GoingUp) { NextY = Between(0f, 1f); GoingUp = false; }
        else { NextY = Between(1.5f, 2.25f); GoingUp = true; }
        float w = ConstantWidth;
        shadowTo = new Vector3(w - NextY / 60f, 0.4f, w - NextY / 60f);
        // The shadow waits the delay; the box, joined after it with the same delay, waits twice that.
        shadowAt = delay;
        riseAt = Shadow is null ? delay : 2f * delay;
        bobLength = duration;
        bobEnd = riseAt + duration;
        bobTime = 0f;
        bobMadeIn = World.Time.FrameCount;
        shadowBegun = riseBegun = false;
        bobbing = true;
    }

    protected override void Update()
    {
        // A bob set up in this frame starts with the next.
        if (!bobbing || World.Time.FrameCount == bobMadeIn) return;
        bobTime += World.Time.DeltaTime;
        if (bobTime >= bobEnd - Epsilon) bobTime = bobEnd;
        if (Shadow is { } shadow && bobTime + Epsilon >= shadowAt)
        {
            var scale = shadow.Transform;
            if (!shadowBegun) { shadowFrom = scale.LocalScale; shadowBegun = true; }
            scale.LocalScale = shadowFrom + (shadowTo - shadowFrom) * Eased(bobTime - shadowAt);
        }
        if (bobTime + Epsilon >= riseAt)
        {
            var p = Transform.LocalPosition;
            if (!riseBegun) { riseFrom = p.Y; riseBegun = true; }
            Transform.LocalPosition = p with { Y = riseFrom + (NextY - riseFrom) * Eased(bobTime - riseAt) };
        }
        if (bobTime >= bobEnd) Go();
    }

    float Eased(float played) =>
        EaseFunctions.Evaluate(Ease.OutQuad, bobLength <= Epsilon ? 1f : Math.Clamp(played / bobLength, 0f, 1f));

    public void Clear()
    {
        bobbing = false;
        if (wait is { } w && w.IsActive()) w.Kill();
        if (fadeIn is { } f && f.IsActive()) f.Kill();
        wait = fadeIn = null;
    }
}
