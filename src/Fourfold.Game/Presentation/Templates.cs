using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Game.Board;

namespace Fourfold.Game.Presentation;

/// <summary>
/// The renderer that gives a piece its size: a model two units tall along its own Z (the piece is
/// stood up by its rotation), so that a piece scaled to half a piece height per unit is exactly one
/// piece height tall and stacked pieces rest on each other. What is drawn is the child "Body",
/// which shows this renderer's materials.
/// </summary>
public sealed class PieceRenderer : Renderer
{
    public static readonly Vector3 ModelSize = new(1f, 1f, 2f);

    public override Vector3 LocalSize => ModelSize;

    protected override void Update() => SyncBody();

    /// <summary>Makes the drawn body show exactly this renderer's materials.</summary>
    public void SyncBody()
    {
        var body = Transform.Find("Body")?.GameObject.GetComponent<MeshRenderer>();
        if (body is null) return;
        var own = Materials;
        var drawn = body.Materials;
        bool same = own.Count == drawn.Count;
        for (int i = 0; same && i < own.Count; i++) same = ReferenceEquals(own[i], drawn[i]);
        if (same) return;
        drawn.Clear();
        drawn.AddRange(own);
    }
}

/// <summary>
/// Marks a flat renderer whose first material is drawn as a solid slab under its face: the face
/// stays where the plane is, the slab reaching <see cref="Depth"/> below it with its edges rounded
/// by <see cref="Bevel"/>, and a lighter rim <see cref="Border"/> wide (a share of the face) drawn
/// round the face. Only the look changes; bounds, colliders and children are the plane's.
/// </summary>
public sealed class SolidFace : Component
{
    public float Depth = 0.16f;
    public float Bevel = 0.05f;
    public float Border = 0.06f;
}

/// <summary>
/// Marks a renderer as part of the backdrop: a layer behind everything else of the scene that
/// covers the view (the floor and the veil over it). Nothing is drawn behind a backdrop, and a
/// backdrop is never drawn over anything but another backdrop, so the window may keep its picture
/// from frame to frame while it does not change and lay the rest of the scene over it.
/// </summary>
public sealed class Backdrop : Component
{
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

    public readonly Template Tile = new("Tile", BuildTile);
    public readonly Template Player = new("Player", BuildPiece);
    public readonly Template GlowPlane = new("GlowPlane", BuildGlowPlane);
    public readonly Template Label = new("Text", BuildLabel);
    public readonly Template BrokenTile = new("Broken", BuildBroken);
    public readonly Template Interchange = new("Interchange", BuildInterchange);
    public readonly Template Trigger = new("Trigger", BuildTrigger);
    public readonly Template CrossTrigger = new("CrossTrigger", BuildCrossTrigger);
    public readonly Template DirectionTile = new("DirectionTile", BuildDirectionTile);
    public readonly Template JumpDestination = new("JD", BuildJumpDestination);
    public readonly Template TileSelected = new("TileSelected", BuildTileMarker);
    public readonly Template SwapParticle = new("Highlight", BuildHighlight);
    public readonly Template GodParticle = new("GodParticle", BuildGodParticle);
    public readonly Template BookParticle = new("BookParticle", BuildBookParticle);
    public readonly Template DeSelect = new("DeSelect", BuildDeSelect);

    static Material Mat(string name, Color c, int queue = 2000) => new(name, c) { RenderQueue = queue };

    static GameObject Shape(string name, MeshKind mesh, Color colour, Transform? parent = null, int queue = 2000)
    {
        var obj = new GameObject(name);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Mat(name, colour, queue);
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    static GameObject Empty(string name, Transform parent)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    static ParticleSystem Particles(GameObject obj, Color colour, float rate, float size, float lifetime, float speed)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Main.StartColor = colour;
        ps.Main.StartSize = size;
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartSpeed = speed;
        ps.Main.MaxParticles = 60;
        ps.Emission.RateOverTime = rate;
        ps.Shape.ShapeType = ParticleShapeType.Box;
        ps.Shape.Scale = new Vector3(0.8f, 0.05f, 0.8f);
        ps.ParticleRenderer.Material = Mat(obj.Name, Color.White, 3100);
        return ps;
    }

    /// <summary>Tile: child 0 the path mark, child 1 the touch volume (tag "tile"), child 2 the hint mark.</summary>
    static GameObject BuildTile()
    {
        var root = Shape("Tile", MeshKind.Plane, new Color(0.8f, 0.8f, 0.85f));
        root.AddComponent<global::Fourfold.Game.Board.Tile>();
        root.AddComponent<SolidFace>();
        // The path mark: a rounded, framed square in the selected piece's colour.
        var mark = Shape("PathMark", MeshKind.Plane, new Color(1, 1, 1, 0), root.Transform, 3001);
        mark.Transform.LocalPosition = new Vector3(0f, 0.003f, 0f);
        mark.Transform.LocalScale = new Vector3(0.94f, 1f, 0.94f);
        mark.GetComponent<MeshRenderer>()!.Material.Texture = "Images/pathmark";

        var touch = Empty("Touch", root.Transform);
        touch.Tag = "tile";
        var box = touch.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, (TouchBottom + TouchTop) * 0.5f, 0f);
        box.Size = new Vector3(TouchWidth, TouchTop - TouchBottom, TouchWidth);
        box.Enabled = false;
        touch.AddComponent<TileCollider>();

        var hint = Shape("HintMark", MeshKind.Plane, new Color(1, 1, 1, 0.35f), root.Transform, 3001);
        hint.Transform.LocalPosition = new Vector3(0f, 0.004f, 0f);
        hint.Transform.LocalScale = new Vector3(0.6f, 1f, 0.6f);
        hint.GetComponent<MeshRenderer>()!.Material.Texture = "Images/ring";
        hint.GetComponent<MeshRenderer>()!.Enabled = false;
        return root;
    }

    /// <summary>Piece: tag "gameplayer", a box collider, children "Body", "Arrow&lt;", "Arrow&gt;", "Shadow" and "glow".</summary>
    static GameObject BuildPiece()
    {
        var root = new GameObject("Player") { Tag = "gameplayer" };
        var renderer = root.AddComponent<PieceRenderer>();
        renderer.Material = Mat("Piece", Color.White, 3000);
        root.Transform.LocalScale = new Vector3(1f, 1f, PieceModelScale);
        root.AddComponent<BoxCollider>();
        root.AddComponent<global::Fourfold.Game.Board.Player>();

        var body = Shape("Body", MeshKind.Cube, Color.White, root.Transform);
        body.Transform.LocalScale = PieceRenderer.ModelSize;
        renderer.SyncBody();

        // The arrows lie flat on the piece's top (their outline spans the mesh's X and Z, which the
        // poses of level construction turn into the piece's X and its line). They are drawn in the
        // piece's own colour, so each has a dark edge under it that makes it read on the piece's
        // top and on any tile; the blink fades both together.
        foreach (var name in new[] { "Arrow<", "Arrow>" })
        {
            var arrow = Shape(name, MeshKind.Arrow, new Color(1, 1, 1, 0), root.Transform, ArrowQueue);
            // Turned half round within its own plane (both flat axes mirrored): the poses turn the
            // mesh's point towards the piece, and the arrows should point the way they slide.
            arrow.Transform.LocalScale = new Vector3(-ArrowSize, 1f, -ArrowSize);
            var edge = Shape(ArrowEdgeName, MeshKind.Arrow, new Color(0f, 0f, 0f, 0f), arrow.Transform, ArrowQueue - 1);
            edge.Transform.LocalScale = new Vector3(1.4f, 1f, 1.4f);
            edge.GetComponent<MeshRenderer>()!.Material.Shader = "Unlit";
        }
        BuildLineMark(root.Transform);
        // A soft shadow on the tile and a soft sheen on the piece's top; both only fade, so their
        // pictures carry the shape.
        var shadow = Shape("Shadow", MeshKind.Plane, new Color(0, 0, 0, 0.63f), root.Transform, 3001);
        shadow.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        shadow.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        shadow.Transform.LocalScale = new Vector3(1.6f, 1f, 1.6f);
        var shadowMaterial = shadow.GetComponent<MeshRenderer>()!.Material;
        shadowMaterial.Texture = "Images/shadow";
        shadowMaterial.Shader = "Unlit";
        var glow = Shape("glow", MeshKind.Plane, new Color(1, 1, 1, 0.4f), root.Transform, 3002);
        glow.Transform.LocalPosition = new Vector3(0f, 0f, 1.02f);
        glow.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        glow.Transform.LocalScale = new Vector3(0.8f, 1f, 0.8f);
        var glowMaterial = glow.GetComponent<MeshRenderer>()!.Material;
        glowMaterial.Texture = "Images/sheen";
        glowMaterial.Shader = "Unlit";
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
        mark.Transform.LocalPosition = new Vector3(0f, 0f, 1.02f);
        mark.Transform.LocalScale = new Vector3(LineMarkSize, LineMarkSize, 1f);
        foreach (var (y, euler) in new[] { (0.14f, new Vector3(90f, 0f, 0f)), (-0.14f, new Vector3(270f, -180f, 0f)) })
        {
            var arrow = Shape("Mark", MeshKind.Arrow, LineMarkColour, mark.Transform, ArrowQueue);
            arrow.Transform.LocalPosition = new Vector3(0f, y, 0f);
            arrow.Transform.LocalRotation = Rotation.Euler(euler);
            arrow.Transform.LocalScale = new Vector3(-ArrowSize, 1f, -ArrowSize);
            arrow.GetComponent<MeshRenderer>()!.Material.Shader = "Unlit";
            var edge = Shape(ArrowEdgeName, MeshKind.Arrow, LineMarkEdge, arrow.Transform, ArrowQueue - 1);
            edge.Transform.LocalScale = new Vector3(1.35f, 1f, 1.35f);
            edge.GetComponent<MeshRenderer>()!.Material.Shader = "Unlit";
        }
        mark.SetActive(false);
    }

    static GameObject BuildGlowPlane()
    {
        // A halo in the piece's colour, lighting the tile round a selected piece.
        var root = Shape("GlowPlane", MeshKind.Plane, new Color(1, 1, 1, 0), null, 3001);
        root.Transform.LocalScale = new Vector3(1.5f, 1f, 1.5f);
        var material = root.GetComponent<MeshRenderer>()!.Material;
        material.Texture = "Images/halo";
        material.Shader = "Additive";
        return root;
    }

    /// <summary>Label: a text lying in its XY plane; child 0 the border, child 1 the running lines, child 2 an underline.</summary>
    static GameObject BuildLabel()
    {
        var root = new GameObject("Text");
        var text = root.AddComponent<TextMesh>();
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = TextAlignment.Center;
        // Bold letters three fifths of a tile tall: they read at a glance from across the board.
        text.CharacterSize = 0.125f;
        text.Font = "Bold";
        // The border: a rounded frame round the letter, so the tile's face shows inside it.
        var border = Shape("Border", MeshKind.Plane, Color.White, root.Transform, 3001);
        border.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        border.Transform.LocalPosition = new Vector3(0f, 0f, 0.002f);
        border.Transform.LocalScale = new Vector3(1.6f, 1f, 1.6f);
        border.GetComponent<MeshRenderer>()!.Material.Texture = "Images/frame";
        // The running lines: four points with short trails that chase each other round the
        // frame. Their square is laid in the holder's XZ plane, turned into the label's plane and
        // scaled so that the lines' square (3.7 across the middle) runs along the frame.
        var lines = Empty("Lines", root.Transform);
        lines.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        lines.Transform.LocalScale = new Vector3(0.8f / 3.7f);
        lines.Transform.LocalPosition = new Vector3(0f, 0f, -0.004f);
        for (int i = 0; i < 4; i++)
        {
            var line = Empty($"Line{i}", lines.Transform);
            var trail = line.AddComponent<TrailRenderer>();
            trail.Time = 0.45f;
            trail.StartWidth = 0.035f;
            trail.EndWidth = 0.005f;
            trail.MinVertexDistance = 0.02f;
            trail.EndColor = Color.White.WithAlpha(0f);
            trail.Material = Mat("LabelLine", Color.White, 3003);
            trail.Material.Shader = "Additive";
            line.AddComponent<LabelLines>();
        }
        // Child 2 takes the label's own colour: a bar under the letter, so the letter stays readable.
        var bar = Shape("Underline", MeshKind.Plane, new Color(1, 1, 1, 0), root.Transform, 3001);
        bar.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        bar.Transform.LocalPosition = new Vector3(0f, -0.5f, 0.001f);
        bar.Transform.LocalScale = new Vector3(0.6f, 1f, 0.08f);
        return root;
    }

    /// <summary>Broken tile: sixteen fragments, its children.</summary>
    static GameObject BuildBroken()
    {
        var root = new GameObject("Broken");
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
            {
                var piece = Shape($"Fragment{i}{j}", MeshKind.Plane, new Color(0.8f, 0.8f, 0.85f), root.Transform);
                piece.Transform.LocalPosition = new Vector3(-0.375f + 0.25f * j, 0.002f, -0.375f + 0.25f * i);
                piece.Transform.LocalScale = new Vector3(0.23f, 1f, 0.23f);
                var face = piece.AddComponent<SolidFace>();
                face.Depth = 0.12f;
                face.Bevel = 0.12f;
                face.Border = 0f;
            }
        return root;
    }

    /// <summary>Interchange marker: children 0 and 1 the two kinds' halves, child 2 the veil.</summary>
    static GameObject BuildInterchange()
    {
        var root = Shape("Interchange", MeshKind.Ring, Color.White, null, 3002);
        root.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        // Two half discs in the two kinds' colours inside the ring, under a round veil.
        var a = Shape("Half1", MeshKind.Plane, Color.White, root.Transform, 3002);
        a.Transform.LocalPosition = new Vector3(-0.2f, 0.01f, 0f);
        a.Transform.LocalScale = new Vector3(0.4f, 1f, 0.8f);
        a.GetComponent<MeshRenderer>()!.Material.Texture = "Images/halfleft";
        var b = Shape("Half2", MeshKind.Plane, Color.White, root.Transform, 3002);
        b.Transform.LocalPosition = new Vector3(0.2f, 0.01f, 0f);
        b.Transform.LocalScale = new Vector3(0.4f, 1f, 0.8f);
        b.GetComponent<MeshRenderer>()!.Material.Texture = "Images/halfright";
        var veil = Shape("Veil", MeshKind.Plane, new Color(1, 1, 1, 0.2f), root.Transform, 3003);
        veil.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        veil.Transform.LocalScale = new Vector3(0.8f, 1f, 0.8f);
        veil.GetComponent<MeshRenderer>()!.Material.Texture = "Images/dot";
        return root;
    }

    /// <summary>The face of triggers and direction tiles: a border plane, then a striped pattern just above it.</summary>
    static void BorderAndPattern(Transform root)
    {
        var border = Shape("Border", MeshKind.Plane, Color.White, root, 3001);
        border.Transform.LocalScale = new Vector3(0.98f, 1f, 0.98f);
        var pattern = Shape("Pattern", MeshKind.Plane, Color.White, root, 3001);
        pattern.Transform.LocalPosition = new Vector3(0f, 0.001f, 0f);
        pattern.Transform.LocalScale = new Vector3(0.9f, 1f, 0.9f);
        pattern.GetComponent<MeshRenderer>()!.Material.Texture = "Images/stripes";
    }

    /// <summary>
    /// Straight trigger: 0 border, 1 pattern, 2 base, 3 the lever holder whose child 0 is the lever:
    /// its child 0 the label sprite, 1 and 2 the right and left arrows, 3 the knob with its border child.
    /// </summary>
    static GameObject BuildTrigger()
    {
        var root = new GameObject("Trigger");
        root.Transform.LocalScale = Vector3.One;
        BorderAndPattern(root.Transform);
        Empty("Base", root.Transform);
        // The lever's two stops (x −5.28 and −0.18 in the holder's units, or ±2.72 across with the
        // holder turned for vertical pieces) lie either side of this point, so the holder stands
        // off the middle by half their span and the lever slides across the middle of the tile.
        var holder = Empty("LeverHolder", root.Transform);
        holder.Transform.LocalScale = new Vector3(LeverScale);
        holder.Transform.LocalPosition = new Vector3(2.73f * LeverScale, 0f, 0f);
        var lever = Empty("Lever", holder.Transform);
        lever.Transform.LocalPosition = new Vector3(-0.18f, 0f, 0f);
        var labelSprite = Shape("Label", MeshKind.Plane, Color.White, lever.Transform, 3003);
        labelSprite.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        labelSprite.Transform.LocalScale = new Vector3(KnobWidth, 1f, KnobWidth);
        var right = Shape("ArrowRight", MeshKind.Arrow, Color.White, lever.Transform, 3003);
        right.Transform.LocalScale = new Vector3(1.5f, 1.5f, 0.3f);
        right.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var left = Shape("ArrowLeft", MeshKind.Arrow, Color.White, lever.Transform, 3003);
        left.Transform.LocalScale = new Vector3(1.5f, 1.5f, 0.3f);
        left.Transform.LocalRotation = Rotation.Euler(90f, 180f, 0f);
        var knob = Shape("Knob", MeshKind.Cylinder, Color.White, lever.Transform, 3002);
        knob.Transform.LocalScale = new Vector3(KnobWidth, 0.8f, KnobWidth);
        var knobBorder = Shape("KnobBorder", MeshKind.Ring, Color.White, knob.Transform, 3002);
        knobBorder.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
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
        BorderAndPattern(root.Transform);
        Empty("Base", root.Transform);
        var knob = Empty("Knob", root.Transform);
        knob.Transform.LocalScale = new Vector3(LeverScale);
        var arrows = Empty("Arrows", knob.Transform);
        var a = Shape("ArrowA", MeshKind.Arrow, Color.White, arrows.Transform, 3003);
        a.Transform.LocalScale = new Vector3(1.5f, 1.5f, 0.3f);
        a.Transform.LocalRotation = Rotation.Euler(90f, 45f, 0f);
        var b = Shape("ArrowB", MeshKind.Arrow, Color.White, arrows.Transform, 3003);
        b.Transform.LocalScale = new Vector3(1.5f, 1.5f, 0.3f);
        b.Transform.LocalRotation = Rotation.Euler(90f, 225f, 0f);
        var face = Shape("Face", MeshKind.Cylinder, Color.White, knob.Transform, 3002);
        face.Transform.LocalScale = new Vector3(KnobWidth, 0.8f, KnobWidth);
        Shape("FaceBorder", MeshKind.Ring, Color.White, face.Transform, 3002).Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var labelSprite = Shape("Label", MeshKind.Plane, Color.White, knob.Transform, 3003);
        labelSprite.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        labelSprite.Transform.LocalScale = new Vector3(KnobWidth, 1f, KnobWidth);
        root.AddComponent<TriggerController>();
        return root;
    }

    /// <summary>
    /// Direction tile: children 0 to 7 the arrows for right, BottomRight, down, BottomLeft, left,
    /// TopLeft, up and TopRight (inactive until set up), 8 the all-directions symbol, 9 the border, 10 the pattern.
    /// </summary>
    static GameObject BuildDirectionTile()
    {
        var root = new GameObject("DirectionTile");
        // Grid "down" is world −Z, grid "right" world +X.
        var offsets = new (float x, float z)[] { (1, 0), (1, -1), (0, -1), (-1, -1), (-1, 0), (-1, 1), (0, 1), (1, 1) };
        for (int i = 0; i < 8; i++)
        {
            var (x, z) = offsets[i];
            var arrow = Shape($"Arrow{i}", MeshKind.Arrow, Color.White, root.Transform, 3003);
            var dir = Vector2.Normalize(new Vector2(x, z));
            arrow.Transform.LocalPosition = new Vector3(dir.X * 0.3f, 0.01f, dir.Y * 0.3f);
            arrow.Transform.LocalRotation = Rotation.Euler(90f, 90f - MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI, 0f);
            arrow.Transform.LocalScale = new Vector3(0.18f, 0.18f, 0.02f);
            arrow.SetActive(false);
        }
        var all = Shape("All", MeshKind.Ring, Color.White, root.Transform, 3003);
        all.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        all.Transform.LocalScale = new Vector3(0.5f, 1f, 0.5f);
        all.SetActive(false);
        BorderAndPattern(root.Transform);
        return root;
    }

    /// <summary>Jump destination: child 0 the mark, child 1 its particles, child 2 the switched-off look.</summary>
    static GameObject BuildJumpDestination()
    {
        var root = new GameObject("JD");
        var mark = Shape("Mark", MeshKind.Ring, new Color(1, 1, 1, 0.5f), root.Transform, 3002);
        mark.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        mark.Transform.LocalScale = new Vector3(1.4f, 1f, 1.4f);
        var particles = Empty("Particles", root.Transform);
        Particles(particles, Color.White, 6f, 0.08f, 1.2f, 0.3f);
        var off = Shape("Off", MeshKind.Plane, new Color(0.3f, 0.3f, 0.3f, 0.6f), root.Transform, 3002);
        off.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        off.SetActive(false);
        return root;
    }

    /// <summary>Tile marker: child 0 the flash plane, child 1 eight bars forming four corner brackets in its XY plane.</summary>
    static GameObject BuildTileMarker()
    {
        var root = new GameObject("TileSelected");
        root.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var flash = Shape("Flash", MeshKind.Plane, new Color(1, 1, 1, 0), root.Transform, 3003);
        flash.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        flash.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        flash.GetComponent<MeshRenderer>()!.Material.Texture = "Images/flash";
        var bars = Empty("Bars", root.Transform);
        var corners = new (float x, float y)[] { (-1, 1), (1, 1), (-1, -1), (1, -1) };
        for (int i = 0; i < 8; i++)
        {
            var (cx, cy) = corners[i / 2];
            var bar = Shape($"Bar{i}", MeshKind.Cube, Color.White, bars.Transform, 3003);
            bar.Transform.LocalPosition = i % 2 == 0 ? new Vector3(cx * 0.49f, cy * 0.45f, 0f) : new Vector3(cx * 0.45f, cy * 0.49f, 0f);
            bar.Transform.LocalScale = new Vector3(0.07f);
        }
        root.SetActive(false);
        return root;
    }

    /// <summary>Element highlight: a plane with, as child 0, a particle system.</summary>
    static GameObject BuildHighlight()
    {
        var root = Shape("Highlight", MeshKind.Plane, new Color(1, 1, 1, 0), null, 3002);
        root.Transform.LocalScale = new Vector3(0.95f, 1f, 0.95f);
        var particles = Empty("Particles", root.Transform);
        var ps = Particles(particles, Color.White, 8f, 0.07f, 1f, 0.4f);
        ps.Main.PlayOnAwake = false;
        return root;
    }

    static GameObject BuildGodParticle()
    {
        var root = new GameObject("GodParticle");
        Particles(root, Color.White, 10f, 0.08f, 1.2f, 0.5f);
        return root;
    }

    /// <summary>End-portal particles: the system itself and two child systems.</summary>
    static GameObject BuildBookParticle()
    {
        var root = new GameObject("BookParticle");
        Particles(root, Color.White, 4f, 0.12f, 1.5f, 0.4f);
        Particles(Empty("Sparks", root.Transform), Color.White, 30f, 0.04f, 1f, 0.8f);
        Particles(Empty("Motes", root.Transform), Color.White, 15f, 0.06f, 1.5f, 0.3f);
        return root;
    }

    /// <summary>The board background: a tap on it drops the selection.</summary>
    static GameObject BuildDeSelect()
    {
        var root = new GameObject("DeSelect") { Tag = "DeSelect" };
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(60f, 0.2f, 60f);
        return root;
    }
}
