using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>
/// The floating boxes beside the board: eight boxes, two off each side, that bob up and down
/// over their soft shadows. They never stand on or next to a tile of the level. Started with
/// every animated level (not in power saving) and hidden when the level is left.
/// </summary>
public class BoxPariticle : Component
{
    public int spanBoxCount = 4;
    public float squareSize = 1.15f;
    public List<Vector2> position = new();
    public Vector2[] adjacentVextors =
    {
        new(0, 0), new(1, 1), new(1, -1), new(-1, -1), new(-1, 1), new(0, 1), new(0, -1), new(-1, 0), new(1, 0),
    };
    public List<Box> boxObjects = new();
    public Template boxTemplate = new("Box", BuildBox);
    public Template shadowTemplate = new("BoxShadow", BuildShadow);
    public GameObject? boxHolder;

    /// <summary>How many boxes stand off each side of the board.</summary>
    public const int BoxesPerSide = 2;

    /// <summary>Chooses eight cells off the board and starts a box in each.</summary>
    public void gentreate()
    {
        position.Clear();
        foreach (var direction in new[] { Direction.Up, Direction.Down, Direction.Right, Direction.Left })
        {
            int found = 0;
            // Cells far enough out always pass, so the draw ends; the bound only guards a broken board.
            for (int tries = 0; found < BoxesPerSide && tries < 10_000; tries++)
            {
                var cell = getPosition(direction);
                if (!boxCheck(cell)) continue;
                position.Add(cell);
                found++;
            }
        }
        createBox();
    }

    public Vector2 getPosition(Direction direction)
    {
        var random = world.random;
        int a = random.Next(0, spanBoxCount + 1);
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
    public bool boxCheck(Vector2 cell)
    {
        foreach (var offset in adjacentVextors)
        {
            var tile = TileUtility.getTileForGridPosition(cell + offset);
            if (tile is not null && tile.tileElementType != ElementType.Empty) return false;
        }
        foreach (var taken in position)
            if (MathF.Abs(taken.X - cell.X) < 2f && MathF.Abs(taken.Y - cell.Y) < 2f) return false;
        return true;
    }

    /// <summary>
    /// Where a box of a cell stands in the holder: the cell's place on the board's grid (its row
    /// running down the screen as the tiles' rows do), nudged a little off its middle.
    /// </summary>
    public Vector3 CellPlace(Vector2 cell, float rowNudge, float columnNudge) =>
        new((columnNudge + cell.Y) * squareSize, 0f, -(rowNudge + cell.X) * squareSize);

    void createBox()
    {
        var holder = boxHolder ??= new GameObject("BoxHolder", world);
        holder.SetActive(true);
        if (boxObjects.Count == 0)
            for (int i = 0; i < position.Count; i++)
            {
                var box = boxTemplate.Instantiate(holder.transform);
                var shadow = shadowTemplate.Instantiate(holder.transform);
                box.transform.localPosition = Vector3.Zero;
                shadow.transform.localPosition = Vector3.Zero;
                box.transform.localRotation = Rotation.Euler(90f, -90f, 0f);
                shadow.transform.localRotation = Quaternion.Identity;
                var b = box.GetComponent<Box>()!;
                b.shadow = shadow;
                boxObjects.Add(b);
            }
        var random = world.random;
        float Between(float min, float max) => min + (float)random.NextDouble() * (max - min);
        var gradient = GameManagerScript.instance?.gradientPlane;
        for (int i = 0; i < position.Count && i < boxObjects.Count; i++)
        {
            var cell = position[i];
            var box = boxObjects[i];
            box.gameObject.SetActive(true);
            float ox = (random.Next(0, 2) == 1 ? -1f : 1f) * Between(0f, 0.25f) + 0.084f;
            float oz = (random.Next(0, 2) == 1 ? -1f : 1f) * Between(0f, 0.25f) + 0.094f;
            var place = CellPlace(cell, ox, oz);
            box.transform.localPosition = place;
            if (box.shadow is { } shadow)
            {
                shadow.SetActive(true);
                shadow.transform.localPosition = place with { Y = ShadowDrop };
            }
            float d = gradient is null ? 10f : Vector3.Distance(gradient.transform.position, box.transform.position);
            float s = d < 4.5f ? Between(0.25f, 0.3f) : d < 6f ? Between(0.25f, 0.35f) : d < 8f ? Between(0.3f, 0.45f) : Between(0.35f, 0.6f);
            box.transform.localScale = new Vector3(s, s, 0.4f);
            if (box.shadow is { } sh) sh.transform.localScale = new Vector3(s / 3f, 0.4f, s / 3f);
            box.startAnimate();
        }
    }

    /// <summary>How far under the boxes' rest the shadows lie.</summary>
    public const float ShadowDrop = -0.4f;

    /// <summary>Stops every box and hides them.</summary>
    public void clear()
    {
        if (boxHolder is null || boxHolder.transform.childCount == 0) return;
        foreach (var box in boxObjects) box.clear();
        boxHolder.SetActive(false);
    }

    /// <summary>A box: a flat cube seen edge-on from above, a dark face with light edges, in the book's colours.</summary>
    static GameObject BuildBox()
    {
        var root = new GameObject("Box");
        var r = root.AddComponent<MeshRenderer>();
        r.mesh = MeshKind.Cube;
        r.materials.Add(new Material("BoxFace", Color.white) { renderQueue = 3001, shader = "Unlit" });
        r.materials.Add(new Material("BoxLine", Color.white) { renderQueue = 3002, shader = "Unlit", texture = "Images/frame" });
        root.AddComponent<Box>();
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
        spot.transform.SetParent(root.transform, worldPositionStays: false);
        spot.transform.localScale = new Vector3(10f, 1f, 10f);
        var r = spot.AddComponent<MeshRenderer>();
        r.mesh = MeshKind.Plane;
        r.material = new Material("BoxShadow", new Color(0f, 0f, 0f, 0.3f)) { renderQueue = 3000, shader = "Unlit", texture = "Images/shadow" };
        return root;
    }
}

/// <summary>One floating box: it fades in, then bobs between a low and a high height, its shadow narrowing as it rises.</summary>
public class Box : Component
{
    public GameObject? shadow;
    public bool goingUp;
    public float nextY;
    public float constantWidth;
    public Sequence? seq;
    Sequence? fadeIn;
    Sequence? wait;

    float Between(float min, float max) => min + (float)world.random.NextDouble() * (max - min);

    Material? ShadowMaterial => shadow is null ? null
        : (shadow.GetComponent<Renderer>() ?? (shadow.transform.childCount > 0 ? shadow.transform.GetChild(0).gameObject.GetComponent<Renderer>() : null))?.material;

    public void startAnimate()
    {
        clear();
        float h = Between(0.5f, 2f);
        float w0 = constantWidth;
        goingUp = world.random.Next(0, 2) == 0;
        float delay = Between(1f, 4f);
        float duration = Between(3f, 4f);
        if (shadow is not null) constantWidth = shadow.transform.localScale.X;

        var renderer = GetComponent<Renderer>();
        fadeIn = Tweens.Sequence();
        if (renderer is { materials.Count: > 0 })
        {
            var face = renderer.materials[0];
            if (DataManager.TryGetCurrentThemeColorWithName("boxParticleBg", out var bg))
            {
                face.SetColor("_LightTint", bg);
                face.color = bg;
            }
            fadeIn.Join(face.FadeTo(1f, duration).From(0f).SetDelay(delay));
            if (renderer.materials.Count > 1)
            {
                var line = renderer.materials[1];
                if (DataManager.TryGetCurrentThemeColorWithName("boxParticleLine", out var lineColour)) line.color = lineColour;
                fadeIn.Insert(0f, line.FadeTo(line.color.a, duration).From(0f).SetDelay(delay));
            }
        }
        if (ShadowMaterial is { } shadowMaterial)
            fadeIn.Insert(0f, shadowMaterial.FadeTo(shadowMaterial.color.a, duration).From(0f).SetDelay(delay));

        var p = transform.localPosition;
        transform.localPosition = p with { Y = h };
        if (shadow is not null) shadow.transform.localScale = new Vector3(w0 - h / 60f, h, w0 - h / 60f);
        wait = Tweens.DelayedCall(Between(1f, 3f), go).SetRestable();
    }

    /// <summary>One bob to the next height; it starts the next when it ends.</summary>
    public void go()
    {
        float duration = Between(3f, 5f);
        float delay = Between(0f, 2f);
        if (goingUp) { nextY = Between(0f, 1f); goingUp = false; }
        else { nextY = Between(1.5f, 2.25f); goingUp = true; }
        float w = constantWidth;
        seq = Tweens.Sequence();
        if (shadow is not null)
            seq.Join(shadow.transform.ScaleTo(new Vector3(w - nextY / 60f, 0.4f, w - nextY / 60f), duration).SetDelay(delay));
        seq.Join(transform.LocalMoveYTo(nextY, duration).SetDelay(delay));
        // One leg of a bob that never ends: a still screen holds it where it is.
        seq.SetRestable().OnComplete(go);
    }

    public void clear()
    {
        if (seq is { } s && s.IsActive()) s.Kill();
        if (wait is { } w && w.IsActive()) w.Kill();
        if (fadeIn is { } f && f.IsActive()) f.Kill();
        seq = wait = fadeIn = null;
    }
}
