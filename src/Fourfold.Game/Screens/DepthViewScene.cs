/*
 * Builds, for each entry of DataManager.LevelsCount, a book of level boxes under one controller
 * object, plus a dot per book and a drag strip on the level selection panel. Build sets up the
 * controller and its holder, calls BuildBook once per book, and hands the controller and the strip
 * to the HomeManager. BuildBook lays out the boxes and uses Shape and Flat for their meshes. Child
 * order and object names matter here, because DepthViewKeys finds books by child index, a level by
 * its box's name, and open boxes by the collider on their first child.
 */
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>Builds the depth view of the level selection: its books of boxes in the world, its page dots, and the screen's drag area and view switch.</summary>
public static class DepthViewScene
{
    /// <summary>The setting that remembers which level selection the player chose: 1 the depth view, 0 (or none) the carousel.</summary>
    public const string LevelViewKey = "LevelView";
    /// <summary>
    /// Boxes in a full row; the row count, the column of a level and the centring of a short last
    /// row all follow from it.
    /// </summary>
    public const int Columns = 5;
    /// <summary>
    /// Scaled by 0.35 in BuildBook, so neighbouring boxes of a spread book stand 4.1 × 0.35 = 1.435
    /// apart.
    /// </summary>
    public const float Pitch = 4.1f;
    /// <summary>Side of a box before its spread scale.</summary>
    public const float BoxSide = 3.4f;

    /// <summary>
    /// DataManager.LevelsCount must be filled before this runs, since it fixes the number of books,
    /// boxes and dots.
    /// </summary>
    public static void Build(GameWorld world, HomeManager home, RectTransform levelSelectionPanel)
    {
        var holder = new GameObject("DepthView", world);
        holder.Transform.Position = new Vector3(0f, 0.2f, 0f);
        var controllerObject = new GameObject("LevelSelectionController", world);
        controllerObject.Transform.SetParent(holder.Transform, false);
        var controller = controllerObject.AddComponent<DepthViewController>();
        // Added after the controller because its Awake looks the controller up on this same object
        // and keeps the result.
        controllerObject.AddComponent<DepthViewKeys>();
        // Books are the controller's only children here and go in by index, so child b is book b;
        // another child put before them would shift DepthViewKeys' lookup by CurrentIndex.
        for (int b = 0; b < DataManager.LevelsCount.Count; b++) BuildBook(world, controllerObject.Transform, b);

        var dots = new GameObject("PageNavigation", world);
        dots.Transform.SetParent(holder.Transform, false);
        dots.Transform.LocalPosition = new Vector3(0f, -2.5f, -1f);
        // At zero scale the whole row of dots stays out of sight until this parent is scaled up.
        dots.Transform.LocalScale = Vector3.Zero;
        int n = DataManager.LevelsCount.Count;
        for (int b = 0; b < n; b++)
        {
            var dot = new GameObject("Dot" + b, world);
            dot.Transform.SetParent(dots.Transform, false);
            // Centres the row on the parent: eight dots run from x = -28 to 28 in steps of 8, and
            // a single dot sits at 0.
            dot.Transform.LocalPosition = new Vector3((b - (n - 1) * 0.5f) * 8f, 0f, 0f);
            dot.Transform.LocalScale = controller.DotSize;
            var ring = dot.AddComponent<SpriteRenderer>();
            ring.Sprite = "Images/ring";
            ring.Size = new Vector2(6f, 6f);
            var inner = new GameObject("Inner", world);
            inner.Transform.SetParent(dot.Transform, false);
            inner.Transform.LocalScale = controller.DotChildSize;
            var fill = inner.AddComponent<SpriteRenderer>();
            fill.Sprite = "Images/dot";
            fill.Size = new Vector2(5f, 5f);
            fill.SortingOrder = 1;
        }
        controller.PageNavigation = dots.Transform;
        home.DepthView = controller;

        var drag = RectTransform.Create("DepthDrag", levelSelectionPanel.Transform);
        drag.AnchorMin = new Vector2(0f, 0.18f);
        drag.AnchorMax = new Vector2(1f, 0.85f);
        // With no size of its own the strip matches its anchors exactly: the panel's full width,
        // from 18% to 85% of its height.
        drag.SizeDelta = Vector2.Zero;
        drag.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        drag.GameObject.AddComponent<DepthViewDragArea>();
        // Starts inactive; DepthViewKeys takes no keys until this strip is active in the
        // hierarchy.
        drag.GameObject.SetActive(false);
        home.DepthDrag = drag;
    }

    static void BuildBook(GameWorld world, Transform controller, int b)
    {
        var book = new GameObject("Book" + b, world);
        book.Transform.SetParent(controller, false);
        int count = DataManager.LevelsCount[b];
        // Rounds up, so 12 levels give (12 + 4) / 5 = 3 rows; a book without levels gets no rows
        // and no boxes.
        int rows = (count + Columns - 1) / Columns;
        DepthViewLevelBox? previous = null;
        for (int i = 1; i <= count; i++)
        {
            // Levels count from 1, cells from 0. Level 12 of 12 falls in row 2, column 1, with two
            // boxes in that row, so its spread position is x = 0.5 × 1.435 ≈ 0.72 and y = -1.435.
            int row = (i - 1) / Columns, column = (i - 1) % Columns;
            int inRow = Math.Min(Columns, count - row * Columns);
            // The name is the level number, which DepthViewKeys parses back with the invariant
            // culture; a name that is not a number would make that parse throw.
            var levelBox = new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), world);
            levelBox.Transform.SetParent(book.Transform, false);
            var connector = levelBox.AddComponent<DepthViewLevelBox>();
            var line = levelBox.AddComponent<LineRenderer>();
            line.StartWidth = line.EndWidth = 0.035f;
            line.Material = new Material("Connector", Color.White.WithAlpha(0f)) { Shader = "Particles/Additive", Texture = "Images/stripes", RenderQueue = 3050 };
            line.Enabled = false;
            connector.Line = line;
            // Spread: rows of five, the last row centred; gathered: all in the book's middle, a little apart in depth.
            connector.Position = new Vector3((column - (inRow - 1) * 0.5f) * Pitch * 0.35f, ((rows - 1) * 0.5f - row) * Pitch * 0.35f, 0f);
            levelBox.Transform.LocalPosition = new Vector3(0f, 0f, i * 0.05f);
            // Each box points to the next level's box, so the last one of a book is left without a
            // ConnectObject.
            if (previous is not null) previous.ConnectObject = levelBox.Transform;
            previous = connector;

            // Must stay the level box's first child: DepthViewKeys counts a level as open when
            // child 0 has an enabled BoxCollider.
            var box = new GameObject("Box", world) { Tag = DepthViewController.BoxTag };
            box.Transform.SetParent(levelBox.Transform, false);
            var collider = box.AddComponent<BoxCollider>();
            collider.Size = new Vector3(BoxSide, BoxSide, 0.8f);
            var number = new GameObject("Number", world);
            number.Transform.SetParent(box.Transform, false);
            var text = number.AddComponent<TextMesh>();
            text.Font = "Bold";
            text.FontSize = 40;
            text.CharacterSize = 0.42f;
            text.Anchor = TextAnchor.MiddleCenter;
            text.Alignment = TextAlignment.Center;
            // The cube is 0.5 deep, so its front lies at z = -0.25; the border at -0.27 and the
            // sheen at -0.28 sit just before it, so that no two surfaces share a plane.
            var face = Shape(world, "Face", MeshKind.Cube, box.Transform, new Vector3(BoxSide * 0.92f, BoxSide * 0.92f, 0.5f), Vector3.Zero, null, 2000);
            _ = face;
            Flat(world, "Border", box.Transform, BoxSide, new Vector3(0f, 0f, -0.27f), "Images/frame", 3001);
            Flat(world, "Inner", box.Transform, BoxSide * 0.62f, new Vector3(0f, 0f, -0.28f), "Images/sheen", 3002);
            var shadow = new GameObject("Shadow", world);
            shadow.Transform.SetParent(box.Transform, false);
            shadow.Transform.LocalPosition = new Vector3(0.18f, -0.22f, 0.4f);
            var shadowSprite = shadow.AddComponent<SpriteRenderer>();
            shadowSprite.Sprite = "Images/shadow";
            shadowSprite.Size = new Vector2(BoxSide * 1.3f, BoxSide * 1.3f);
            shadowSprite.SortingOrder = -1;
            var lockMark = new GameObject("lock", world);
            lockMark.Transform.SetParent(box.Transform, false);
            lockMark.Transform.LocalPosition = new Vector3(0f, 0.5f, -0.6f);
            var lockSprite = lockMark.AddComponent<SpriteRenderer>();
            lockSprite.Sprite = "Images/lock";
            lockSprite.Size = new Vector2(1.5f, 1.5f);
            lockSprite.SortingOrder = 2;
            lockMark.SetActive(false);
        }
    }

    /// <summary>
    /// Makes a new material on each call, so recolouring one box's part leaves the other boxes
    /// alone. A queue above 2000 selects the Unlit shader, which leaves only the face, at 2000, on
    /// Standard.
    /// </summary>
    static GameObject Shape(GameWorld world, string name, MeshKind mesh, Transform parent, Vector3 scale, Vector3 position, string? texture, int queue)
    {
        var obj = new GameObject(name, world);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalScale = scale;
        obj.Transform.LocalPosition = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, Color.White) { Texture = texture, RenderQueue = queue, Shader = queue > 2000 ? "Unlit" : "Standard" };
        return obj;
    }

    /// <summary>A flat square facing the camera (a plane turned upright).</summary>
    static void Flat(GameWorld world, string name, Transform parent, float side, Vector3 position, string texture, int queue)
    {
        // The quad lies in the X-Z plane until it is turned, so the side goes into X and Z, not X
        // and Y.
        var obj = Shape(world, name, MeshKind.Quad, parent, new Vector3(side, 1f, side), position, texture, queue);
        obj.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
    }
}
