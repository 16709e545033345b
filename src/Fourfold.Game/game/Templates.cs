using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;

namespace Fourfold.Game;

/// <summary>
/// The renderer that gives a piece its size: a model two units tall along its own Z (the piece is
/// stood up by its rotation), so that a piece scaled to half a piece height per unit is exactly one
/// piece height tall and stacked pieces rest on each other. What is drawn is the child "Body",
/// which shows this renderer's materials.
/// </summary>
public sealed class PieceRenderer : Renderer
{
    public static readonly Vector3 ModelSize = new(1f, 1f, 2f);

    public override Vector3 localSize => ModelSize;

    protected override void Update() => SyncBody();

    /// <summary>Makes the drawn body show exactly this renderer's materials.</summary>
    public void SyncBody()
    {
        var body = transform.Find("Body")?.gameObject.GetComponent<MeshRenderer>();
        if (body is null) return;
        var own = materials;
        var drawn = body.materials;
        bool same = own.Count == drawn.Count;
        for (int i = 0; same && i < own.Count; i++) same = ReferenceEquals(own[i], drawn[i]);
        if (same) return;
        drawn.Clear();
        drawn.AddRange(own);
    }
}

/// <summary>
/// Marks a flat renderer whose first material is drawn as a solid slab under its face: the face
/// stays where the plane is, the slab reaching <see cref="depth"/> below it with its edges rounded
/// by <see cref="bevel"/>, and a lighter rim <see cref="border"/> wide (a share of the face) drawn
/// round the face. Only the look changes; bounds, colliders and children are the plane's.
/// </summary>
public sealed class SolidFace : Component
{
    public float depth = 0.16f;
    public float bevel = 0.05f;
    public float border = 0.06f;
}

/// <summary>
/// The game scene's templates, built in code with the child layout the rules address by index and
/// name. Sizes are in world units for a board whose tiles stand 1.15 apart.
/// </summary>
public sealed class GameTemplates
{
    /// <summary>Full width and depth of a tile's touch volume (before widening along a path).</summary>
    public const float TouchWidth = 0.65f;
    /// <summary>The touch volume reaches from this far below the tile's face…</summary>
    public const float TouchBottom = -0.5f;
    /// <summary>
    /// …to this far above it: above the highest landing of a hop onto a stack (three piece heights),
    /// below a jump's flight (two units up), and low enough that, seen from the camera, it does not
    /// stand in front of the middle of the tile behind it.
    /// </summary>
    public const float TouchTop = 1.2f;
    /// <summary>Scale of the piece model along its height in the template: it makes a piece 0.35 units tall.</summary>
    public const float PieceModelScale = 0.175f;
    /// <summary>Width of a piece's collider in its own units (0.45 world units once scaled).</summary>
    public const float PieceColliderWidth = 1f;
    /// <summary>Scale of a trigger's lever and knob: the rules place them in units of this size.</summary>
    public const float LeverScale = 0.08f;
    /// <summary>Width of a trigger's knob in lever units: about a third of the tile.</summary>
    public const float KnobWidth = 4.2f;
    /// <summary>A piece's arrow in the piece's own units: close to half the width of its top.</summary>
    public const float ArrowSize = 0.42f;
    /// <summary>Arrows are drawn after the piece's sheen, which would otherwise veil them.</summary>
    public const int ArrowQueue = 3004;
    /// <summary>The dark edge under each arrow, and its strength at the arrow's full strength.</summary>
    public const string ArrowEdgeName = "Edge";
    public const float ArrowEdgeAlpha = 0.7f;

    public readonly Template tile = new("Tile", BuildTile);
    public readonly Template player = new("Player", BuildPiece);
    public readonly Template glowPlane = new("GlowPlane", BuildGlowPlane);
    public readonly Template label = new("Text", BuildLabel);
    public readonly Template brokenTile = new("Broken", BuildBroken);
    public readonly Template interchange = new("Interchange", BuildInterchange);
    public readonly Template trigger = new("Trigger", BuildTrigger);
    public readonly Template crossTrigger = new("CrossTrigger", BuildCrossTrigger);
    public readonly Template directionTile = new("DirectionTile", BuildDirectionTile);
    public readonly Template jumpDestination = new("JD", BuildJumpDestination);
    public readonly Template tileSelected = new("TileSelected", BuildTileMarker);
    public readonly Template swapParticle = new("Highlight", BuildHighlight);
    public readonly Template godParticle = new("GodParticle", BuildGodParticle);
    public readonly Template bookParticle = new("BookParticle", BuildBookParticle);
    public readonly Template deSelect = new("DeSelect", BuildDeSelect);

    static Material Mat(string name, Color c, int queue = 2000) => new(name, c) { renderQueue = queue };

    static GameObject Shape(string name, MeshKind mesh, Color colour, Transform? parent = null, int queue = 2000)
    {
        var obj = new GameObject(name);
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = Mat(name, colour, queue);
        if (parent is not null) obj.transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    static GameObject Empty(string name, Transform parent)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    static GameObject Sprite(string name, Transform parent, Color colour, Vector2 size)
    {
        var obj = Empty(name, parent);
        var s = obj.AddComponent<SpriteRenderer>();
        s.size = size;
        s.color = colour;
        s.material = Mat(name, colour, 3002);
        return obj;
    }

    static ParticleSystem Particles(GameObject obj, Color colour, float rate, float size, float lifetime, float speed)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.main.startColor = colour;
        ps.main.startSize = size;
        ps.main.startLifetime = lifetime;
        ps.main.startSpeed = speed;
        ps.main.maxParticles = 60;
        ps.emission.rateOverTime = rate;
        ps.shape.shapeType = ParticleShapeType.Box;
        ps.shape.scale = new Vector3(0.8f, 0.05f, 0.8f);
        ps.particleRenderer.material = Mat(obj.name, Color.white, 3100);
        return ps;
    }

    /// <summary>Tile: child 0 the path mark, child 1 the touch volume (tag "tile"), child 2 the hint mark.</summary>
    static GameObject BuildTile()
    {
        var root = Shape("Tile", MeshKind.Plane, new Color(0.8f, 0.8f, 0.85f));
        root.AddComponent<Tile>();
        root.AddComponent<SolidFace>();
        // The path mark: a rounded, framed square in the selected piece's colour.
        var mark = Shape("PathMark", MeshKind.Plane, new Color(1, 1, 1, 0), root.transform, 3001);
        mark.transform.localPosition = new Vector3(0f, 0.003f, 0f);
        mark.transform.localScale = new Vector3(0.94f, 1f, 0.94f);
        mark.GetComponent<MeshRenderer>()!.material.texture = "Images/pathmark";

        var touch = Empty("Touch", root.transform);
        touch.tag = "tile";
        var box = touch.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, (TouchBottom + TouchTop) * 0.5f, 0f);
        box.size = new Vector3(TouchWidth, TouchTop - TouchBottom, TouchWidth);
        box.enabled = false;
        touch.AddComponent<TileCollider>();

        var hint = Shape("HintMark", MeshKind.Plane, new Color(1, 1, 1, 0.35f), root.transform, 3001);
        hint.transform.localPosition = new Vector3(0f, 0.004f, 0f);
        hint.transform.localScale = new Vector3(0.6f, 1f, 0.6f);
        hint.GetComponent<MeshRenderer>()!.material.texture = "Images/ring";
        hint.GetComponent<MeshRenderer>()!.enabled = false;
        return root;
    }

    /// <summary>Piece: tag "gameplayer", a box collider, children "Body", "Arrow&lt;", "Arrow&gt;", "Shadow" and "glow".</summary>
    static GameObject BuildPiece()
    {
        var root = new GameObject("Player") { tag = "gameplayer" };
        var renderer = root.AddComponent<PieceRenderer>();
        renderer.material = Mat("Piece", Color.white, 3000);
        root.transform.localScale = new Vector3(1f, 1f, PieceModelScale);
        root.AddComponent<BoxCollider>();
        root.AddComponent<Player>();

        var body = Shape("Body", MeshKind.Cube, Color.white, root.transform);
        body.transform.localScale = PieceRenderer.ModelSize;
        renderer.SyncBody();

        // The arrows lie flat on the piece's top (their outline spans the mesh's X and Z, which the
        // poses of level construction turn into the piece's X and its line). They are drawn in the
        // piece's own colour, so each has a dark edge under it that makes it read on the piece's
        // top and on any tile; the blink fades both together.
        foreach (var name in new[] { "Arrow<", "Arrow>" })
        {
            var arrow = Shape(name, MeshKind.Arrow, new Color(1, 1, 1, 0), root.transform, ArrowQueue);
            // Turned half round within its own plane (both flat axes mirrored): the poses turn the
            // mesh's point towards the piece, and the arrows should point the way they slide.
            arrow.transform.localScale = new Vector3(-ArrowSize, 1f, -ArrowSize);
            var edge = Shape(ArrowEdgeName, MeshKind.Arrow, new Color(0f, 0f, 0f, 0f), arrow.transform, ArrowQueue - 1);
            edge.transform.localScale = new Vector3(1.4f, 1f, 1.4f);
            edge.GetComponent<MeshRenderer>()!.material.shader = "Unlit";
        }
        BuildLineMark(root.transform);
        // A soft shadow on the tile and a soft sheen on the piece's top; both only fade, so their
        // pictures carry the shape.
        var shadow = Shape("Shadow", MeshKind.Plane, new Color(0, 0, 0, 0.63f), root.transform, 3001);
        shadow.transform.localPosition = new Vector3(0f, 0f, -1f);
        shadow.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
        shadow.transform.localScale = new Vector3(1.6f, 1f, 1.6f);
        var shadowMaterial = shadow.GetComponent<MeshRenderer>()!.material;
        shadowMaterial.texture = "Images/shadow";
        shadowMaterial.shader = "Unlit";
        var glow = Shape("glow", MeshKind.Plane, new Color(1, 1, 1, 0.4f), root.transform, 3002);
        glow.transform.localPosition = new Vector3(0f, 0f, 1.02f);
        glow.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
        glow.transform.localScale = new Vector3(0.8f, 1f, 0.8f);
        var glowMaterial = glow.GetComponent<MeshRenderer>()!.material;
        glowMaterial.texture = "Images/sheen";
        glowMaterial.shader = "Unlit";
        return root;
    }

    /// <summary>The still mark a stack's top piece carries: the stack's line, so that it reads without its colour.</summary>
    public const string LineMarkName = "LineMark";
    /// <summary>The mark's arrows beside a lone piece's: a little smaller, dark on a light edge, and never blinking.</summary>
    public const float LineMarkSize = 0.9f;
    public static readonly Color LineMarkColour = new(0.08f, 0.08f, 0.1f, 0.9f);
    public static readonly Color LineMarkEdge = new(1f, 1f, 1f, 0.75f);

    /// <summary>
    /// The line mark: two dark arrows back to back on the piece's top, each on a light edge, hidden
    /// until the piece tops a stack. They lie along the mark's own Y, and the mark turns about the
    /// piece's height to lie along the line of the stack's owner.
    /// </summary>
    static void BuildLineMark(Transform piece)
    {
        var mark = Empty(LineMarkName, piece);
        mark.transform.localPosition = new Vector3(0f, 0f, 1.02f);
        mark.transform.localScale = new Vector3(LineMarkSize, LineMarkSize, 1f);
        foreach (var (y, euler) in new[] { (0.14f, new Vector3(90f, 0f, 0f)), (-0.14f, new Vector3(270f, -180f, 0f)) })
        {
            var arrow = Shape("Mark", MeshKind.Arrow, LineMarkColour, mark.transform, ArrowQueue);
            arrow.transform.localPosition = new Vector3(0f, y, 0f);
            arrow.transform.localRotation = Rotation.Euler(euler);
            arrow.transform.localScale = new Vector3(-ArrowSize, 1f, -ArrowSize);
            arrow.GetComponent<MeshRenderer>()!.material.shader = "Unlit";
            var edge = Shape(ArrowEdgeName, MeshKind.Arrow, LineMarkEdge, arrow.transform, ArrowQueue - 1);
            edge.transform.localScale = new Vector3(1.35f, 1f, 1.35f);
            edge.GetComponent<MeshRenderer>()!.material.shader = "Unlit";
        }
        mark.SetActive(false);
    }

    static GameObject BuildGlowPlane()
    {
        // A halo in the piece's colour, lighting the tile round a selected piece.
        var root = Shape("GlowPlane", MeshKind.Plane, new Color(1, 1, 1, 0), null, 3001);
        root.transform.localScale = new Vector3(1.5f, 1f, 1.5f);
        var material = root.GetComponent<MeshRenderer>()!.material;
        material.texture = "Images/halo";
        material.shader = "Additive";
        return root;
    }

    /// <summary>Label: a text lying in its XY plane; child 0 the border, child 1 the running lines, child 2 an underline.</summary>
    static GameObject BuildLabel()
    {
        var root = new GameObject("Text");
        var text = root.AddComponent<TextMesh>();
        text.anchor = TextAnchor.MiddleCenter;
        text.alignment = TextAlignment.Center;
        // Bold letters three fifths of a tile tall: they read at a glance from across the board.
        text.characterSize = 0.125f;
        text.font = "Bold";
        // The border: a rounded frame round the letter, so the tile's face shows inside it.
        var border = Shape("Border", MeshKind.Plane, Color.white, root.transform, 3001);
        border.transform.localRotation = Rotation.Euler(-90f, 0f, 0f);
        border.transform.localPosition = new Vector3(0f, 0f, 0.002f);
        border.transform.localScale = new Vector3(1.6f, 1f, 1.6f);
        border.GetComponent<MeshRenderer>()!.material.texture = "Images/frame";
        // The running lines: four points with short trails that chase each other round the
        // frame. Their square is laid in the holder's XZ plane, turned into the label's plane and
        // scaled so that the lines' square (3.7 across the middle) runs along the frame.
        var lines = Empty("Lines", root.transform);
        lines.transform.localRotation = Rotation.Euler(-90f, 0f, 0f);
        lines.transform.localScale = new Vector3(0.8f / 3.7f);
        lines.transform.localPosition = new Vector3(0f, 0f, -0.004f);
        for (int i = 0; i < 4; i++)
        {
            var line = Empty($"Line{i}", lines.transform);
            var trail = line.AddComponent<TrailRenderer>();
            trail.time = 0.45f;
            trail.startWidth = 0.035f;
            trail.endWidth = 0.005f;
            trail.minVertexDistance = 0.02f;
            trail.endColor = Color.white.WithAlpha(0f);
            trail.material = Mat("LabelLine", Color.white, 3003);
            trail.material.shader = "Additive";
            line.AddComponent<AnimatingLines>();
        }
        // Child 2 takes the label's own colour: a bar under the letter, so the letter stays readable.
        var bar = Shape("Underline", MeshKind.Plane, new Color(1, 1, 1, 0), root.transform, 3001);
        bar.transform.localRotation = Rotation.Euler(-90f, 0f, 0f);
        bar.transform.localPosition = new Vector3(0f, -0.5f, 0.001f);
        bar.transform.localScale = new Vector3(0.6f, 1f, 0.08f);
        return root;
    }

    /// <summary>Broken tile: sixteen fragments, its children.</summary>
    static GameObject BuildBroken()
    {
        var root = new GameObject("Broken");
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
            {
                var piece = Shape($"Fragment{i}{j}", MeshKind.Plane, new Color(0.8f, 0.8f, 0.85f), root.transform);
                piece.transform.localPosition = new Vector3(-0.375f + 0.25f * j, 0.002f, -0.375f + 0.25f * i);
                piece.transform.localScale = new Vector3(0.23f, 1f, 0.23f);
                var face = piece.AddComponent<SolidFace>();
                face.depth = 0.12f;
                face.bevel = 0.12f;
                face.border = 0f;
            }
        return root;
    }

    /// <summary>Interchange marker: children 0 and 1 the two kinds' halves, child 2 the veil.</summary>
    static GameObject BuildInterchange()
    {
        var root = Shape("Interchange", MeshKind.Ring, Color.white, null, 3002);
        root.transform.localPosition = new Vector3(0f, 0.01f, 0f);
        // Two half discs in the two kinds' colours inside the ring, under a round veil.
        var a = Shape("Half1", MeshKind.Plane, Color.white, root.transform, 3002);
        a.transform.localPosition = new Vector3(-0.2f, 0.01f, 0f);
        a.transform.localScale = new Vector3(0.4f, 1f, 0.8f);
        a.GetComponent<MeshRenderer>()!.material.texture = "Images/halfleft";
        var b = Shape("Half2", MeshKind.Plane, Color.white, root.transform, 3002);
        b.transform.localPosition = new Vector3(0.2f, 0.01f, 0f);
        b.transform.localScale = new Vector3(0.4f, 1f, 0.8f);
        b.GetComponent<MeshRenderer>()!.material.texture = "Images/halfright";
        var veil = Shape("Veil", MeshKind.Plane, new Color(1, 1, 1, 0.2f), root.transform, 3003);
        veil.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        veil.transform.localScale = new Vector3(0.8f, 1f, 0.8f);
        veil.GetComponent<MeshRenderer>()!.material.texture = "Images/dot";
        return root;
    }

    /// <summary>The face of triggers and direction tiles: a border plane, then a striped pattern just above it.</summary>
    static void BorderAndPattern(Transform root)
    {
        var border = Shape("Border", MeshKind.Plane, Color.white, root, 3001);
        border.transform.localScale = new Vector3(0.98f, 1f, 0.98f);
        var pattern = Shape("Pattern", MeshKind.Plane, Color.white, root, 3001);
        pattern.transform.localPosition = new Vector3(0f, 0.001f, 0f);
        pattern.transform.localScale = new Vector3(0.9f, 1f, 0.9f);
        pattern.GetComponent<MeshRenderer>()!.material.texture = "Images/stripes";
    }

    /// <summary>
    /// Straight trigger: 0 border, 1 pattern, 2 base, 3 the lever holder whose child 0 is the lever:
    /// its child 0 the label sprite, 1 and 2 the right and left arrows, 3 the knob with its border child.
    /// </summary>
    static GameObject BuildTrigger()
    {
        var root = new GameObject("Trigger");
        root.transform.localScale = Vector3.One;
        BorderAndPattern(root.transform);
        Empty("Base", root.transform);
        // The lever's two stops (x −5.28 and −0.18 in the holder's units, or ±2.72 across with the
        // holder turned for vertical pieces) lie either side of this point, so the holder stands
        // off the middle by half their span and the lever slides across the middle of the tile.
        var holder = Empty("LeverHolder", root.transform);
        holder.transform.localScale = new Vector3(LeverScale);
        holder.transform.localPosition = new Vector3(2.73f * LeverScale, 0f, 0f);
        var lever = Empty("Lever", holder.transform);
        lever.transform.localPosition = new Vector3(-0.18f, 0f, 0f);
        var labelSprite = Shape("Label", MeshKind.Plane, Color.white, lever.transform, 3003);
        labelSprite.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        labelSprite.transform.localScale = new Vector3(KnobWidth, 1f, KnobWidth);
        var right = Shape("ArrowRight", MeshKind.Arrow, Color.white, lever.transform, 3003);
        right.transform.localScale = new Vector3(1.5f, 1.5f, 0.3f);
        right.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
        var left = Shape("ArrowLeft", MeshKind.Arrow, Color.white, lever.transform, 3003);
        left.transform.localScale = new Vector3(1.5f, 1.5f, 0.3f);
        left.transform.localRotation = Rotation.Euler(90f, 180f, 0f);
        var knob = Shape("Knob", MeshKind.Cylinder, Color.white, lever.transform, 3002);
        knob.transform.localScale = new Vector3(KnobWidth, 0.8f, KnobWidth);
        var knobBorder = Shape("KnobBorder", MeshKind.Ring, Color.white, knob.transform, 3002);
        knobBorder.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        root.AddComponent<TriggerController>();
        return root;
    }

    /// <summary>
    /// Cross trigger: 0 border, 1 pattern, 2 base, 3 the knob: its child 0 holds the two arrows,
    /// child 1 the knob face with its border child, child 2 the label sprite.
    /// </summary>
    static GameObject BuildCrossTrigger()
    {
        var root = new GameObject("CrossTrigger");
        BorderAndPattern(root.transform);
        Empty("Base", root.transform);
        var knob = Empty("Knob", root.transform);
        knob.transform.localScale = new Vector3(LeverScale);
        var arrows = Empty("Arrows", knob.transform);
        var a = Shape("ArrowA", MeshKind.Arrow, Color.white, arrows.transform, 3003);
        a.transform.localScale = new Vector3(1.5f, 1.5f, 0.3f);
        a.transform.localRotation = Rotation.Euler(90f, 45f, 0f);
        var b = Shape("ArrowB", MeshKind.Arrow, Color.white, arrows.transform, 3003);
        b.transform.localScale = new Vector3(1.5f, 1.5f, 0.3f);
        b.transform.localRotation = Rotation.Euler(90f, 225f, 0f);
        var face = Shape("Face", MeshKind.Cylinder, Color.white, knob.transform, 3002);
        face.transform.localScale = new Vector3(KnobWidth, 0.8f, KnobWidth);
        Shape("FaceBorder", MeshKind.Ring, Color.white, face.transform, 3002).transform.localPosition = new Vector3(0f, 0.6f, 0f);
        var labelSprite = Shape("Label", MeshKind.Plane, Color.white, knob.transform, 3003);
        labelSprite.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        labelSprite.transform.localScale = new Vector3(KnobWidth, 1f, KnobWidth);
        root.AddComponent<TriggerController>();
        return root;
    }

    /// <summary>
    /// Direction tile: children 0 to 7 the arrows for right, bottomRight, down, bottomLeft, left,
    /// topLeft, up and topRight (inactive until set up), 8 the all-directions symbol, 9 the border, 10 the pattern.
    /// </summary>
    static GameObject BuildDirectionTile()
    {
        var root = new GameObject("DirectionTile");
        // Grid "down" is world −Z, grid "right" world +X.
        var offsets = new (float x, float z)[] { (1, 0), (1, -1), (0, -1), (-1, -1), (-1, 0), (-1, 1), (0, 1), (1, 1) };
        for (int i = 0; i < 8; i++)
        {
            var (x, z) = offsets[i];
            var arrow = Shape($"Arrow{i}", MeshKind.Arrow, Color.white, root.transform, 3003);
            var dir = Vector2.Normalize(new Vector2(x, z));
            arrow.transform.localPosition = new Vector3(dir.X * 0.3f, 0.01f, dir.Y * 0.3f);
            arrow.transform.localRotation = Rotation.Euler(90f, 90f - MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI, 0f);
            arrow.transform.localScale = new Vector3(0.18f, 0.18f, 0.02f);
            arrow.SetActive(false);
        }
        var all = Shape("All", MeshKind.Ring, Color.white, root.transform, 3003);
        all.transform.localPosition = new Vector3(0f, 0.01f, 0f);
        all.transform.localScale = new Vector3(0.5f, 1f, 0.5f);
        all.SetActive(false);
        BorderAndPattern(root.transform);
        return root;
    }

    /// <summary>Jump destination: child 0 the mark, child 1 its particles, child 2 the switched-off look.</summary>
    static GameObject BuildJumpDestination()
    {
        var root = new GameObject("JD");
        var mark = Shape("Mark", MeshKind.Ring, new Color(1, 1, 1, 0.5f), root.transform, 3002);
        mark.transform.localRotation = Rotation.Euler(-90f, 0f, 0f);
        mark.transform.localScale = new Vector3(1.4f, 1f, 1.4f);
        var particles = Empty("Particles", root.transform);
        Particles(particles, Color.white, 6f, 0.08f, 1.2f, 0.3f);
        var off = Shape("Off", MeshKind.Plane, new Color(0.3f, 0.3f, 0.3f, 0.6f), root.transform, 3002);
        off.transform.localRotation = Rotation.Euler(-90f, 0f, 0f);
        off.SetActive(false);
        return root;
    }

    /// <summary>Tile marker: child 0 the flash plane, child 1 eight bars forming four corner brackets in its XY plane.</summary>
    static GameObject BuildTileMarker()
    {
        var root = new GameObject("TileSelected");
        root.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
        var flash = Shape("Flash", MeshKind.Plane, new Color(1, 1, 1, 0), root.transform, 3003);
        flash.transform.localRotation = Rotation.Euler(-90f, 0f, 0f);
        flash.transform.localPosition = new Vector3(0f, 0f, -0.01f);
        flash.GetComponent<MeshRenderer>()!.material.texture = "Images/flash";
        var bars = Empty("Bars", root.transform);
        var corners = new (float x, float y)[] { (-1, 1), (1, 1), (-1, -1), (1, -1) };
        for (int i = 0; i < 8; i++)
        {
            var (cx, cy) = corners[i / 2];
            var bar = Shape($"Bar{i}", MeshKind.Cube, Color.white, bars.transform, 3003);
            bar.transform.localPosition = i % 2 == 0 ? new Vector3(cx * 0.49f, cy * 0.45f, 0f) : new Vector3(cx * 0.45f, cy * 0.49f, 0f);
            bar.transform.localScale = new Vector3(0.07f);
        }
        root.SetActive(false);
        return root;
    }

    /// <summary>Element highlight: a plane with, as child 0, a particle system.</summary>
    static GameObject BuildHighlight()
    {
        var root = Shape("Highlight", MeshKind.Plane, new Color(1, 1, 1, 0), null, 3002);
        root.transform.localScale = new Vector3(0.95f, 1f, 0.95f);
        var particles = Empty("Particles", root.transform);
        var ps = Particles(particles, Color.white, 8f, 0.07f, 1f, 0.4f);
        ps.main.playOnAwake = false;
        return root;
    }

    static GameObject BuildGodParticle()
    {
        var root = new GameObject("GodParticle");
        Particles(root, Color.white, 10f, 0.08f, 1.2f, 0.5f);
        return root;
    }

    /// <summary>End-portal particles: the system itself and two child systems.</summary>
    static GameObject BuildBookParticle()
    {
        var root = new GameObject("BookParticle");
        Particles(root, Color.white, 4f, 0.12f, 1.5f, 0.4f);
        Particles(Empty("Sparks", root.transform), Color.white, 30f, 0.04f, 1f, 0.8f);
        Particles(Empty("Motes", root.transform), Color.white, 15f, 0.06f, 1.5f, 0.3f);
        return root;
    }

    /// <summary>The board background: a tap on it drops the selection.</summary>
    static GameObject BuildDeSelect()
    {
        var root = new GameObject("DeSelect") { tag = "DeSelect" };
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(60f, 0.2f, 60f);
        return root;
    }
}
