/*
 * Builds the scene objects of the depth view in one pass, hidden or gathered, and leaves showing
 * them to other code. Build makes a holder with the LevelSelectionController under it, then calls
 * BuildBook once for each entry of DataManager.levelsCount, so the book index is the index in that
 * array. BuildBook chains the level boxes of a book through their connectors and dresses each box
 * with the help of Shape and Flat. The results reach HomeManager through depthView and depthDrag,
 * which ShowLevelView reads; while depthView is null it shows the carousel, whatever the stored
 * choice.
 */
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>Builds the depth view of the level selection: its books of boxes in the world, its page dots, and the screen's drag area and view switch.</summary>
public static class DepthViewScene
{
    /// <summary>The setting that remembers which level selection the player chose: 1 the depth view, 0 (or none) the carousel.</summary>
    public const string LevelViewKey = "LevelView";
    public const int Columns = 5;
    /// <summary>
    /// Spacing of the spread boxes before BuildBook multiplies it by 0.35, so neighbours end up 4.1
    /// × 0.35 = 1.435 apart.
    /// </summary>
    public const float Pitch = 4.1f;
    /// <summary>Side of a box before its spread scale.</summary>
    public const float BoxSide = 3.4f;

    public static void Build(GameWorld world, HomeManager home, RectTransform levelSelectionPanel)
    {
        var holder = new GameObject("DepthView", world);
        holder.transform.position = new Vector3(0f, 0.2f, 0f);
        var controllerObject = new GameObject("LevelSelectionController", world);
        controllerObject.transform.SetParent(holder.transform, false);
        var controller = controllerObject.AddComponent<LevelSelectionController>();
        controllerObject.AddComponent<DepthViewKeys>();
        for (int b = 0; b < DataManager.levelsCount.Length; b++) BuildBook(world, controllerObject.transform, b);

        var dots = new GameObject("PageNavigation", world);
        dots.transform.SetParent(holder.transform, false);
        dots.transform.localPosition = new Vector3(0f, -2.5f, -1f);
        // Zero scale keeps the whole row of dots invisible, while each dot below still gets its
        // own local size.
        dots.transform.localScale = Vector3.Zero;
        int n = DataManager.levelsCount.Length;
        for (int b = 0; b < n; b++)
        {
            var dot = new GameObject("Dot" + b, world);
            dot.transform.SetParent(dots.transform, false);
            // Centres the row on its parent at 8 local units a step: three books give -8, 0 and 8,
            // a single book gives 0.
            dot.transform.localPosition = new Vector3((b - (n - 1) * 0.5f) * 8f, 0f, 0f);
            dot.transform.localScale = controller.dotSize;
            var ring = dot.AddComponent<SpriteRenderer>();
            ring.sprite = "Images/ring";
            ring.size = new Vector2(6f, 6f);
            var inner = new GameObject("Inner", world);
            inner.transform.SetParent(dot.transform, false);
            inner.transform.localScale = controller.dotChildSize;
            var fill = inner.AddComponent<SpriteRenderer>();
            fill.sprite = "Images/dot";
            fill.size = new Vector2(5f, 5f);
            fill.sortingOrder = 1;
        }
        controller.pageNavigation = dots.transform;
        home.depthView = controller;

        var drag = RectTransform.Create("DepthDrag", levelSelectionPanel.transform);
        // The anchors span the full width and from 18% to 85% of the panel's height; with a zero
        // sizeDelta the area follows the panel when it is resized.
        drag.anchorMin = new Vector2(0f, 0.18f);
        drag.anchorMax = new Vector2(1f, 0.85f);
        drag.sizeDelta = Vector2.Zero;
        // The image is fully transparent, but it stays a raycast target, so the area can take
        // drags without being seen.
        drag.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        drag.gameObject.AddComponent<ScrollController>();
        // Starts off so that it can't cover the carousel; ShowLevelView switches it on only for
        // the depth view.
        drag.gameObject.SetActive(false);
        home.depthDrag = drag;
    }

    static void BuildBook(GameWorld world, Transform controller, int b)
    {
        var book = new GameObject("Book" + b, world);
        book.transform.SetParent(controller, false);
        int count = DataManager.levelsCount[b];
        // Division rounded up: 12 levels give (12 + 4) / 5 = 3 rows. A count of 0 gives no rows
        // and a book without boxes.
        int rows = (count + Columns - 1) / Columns;
        LevelSelectionConnector? previous = null;
        for (int i = 1; i <= count; i++)
        {
            // Levels count from 1 but rows and columns from 0: level 7 is in row 1, column 1.
            int row = (i - 1) / Columns, column = (i - 1) % Columns;
            // Only the last row can be short: with 12 levels, row 2 holds min(5, 12 - 10) = 2
            // boxes, which then sit at x = -0.7175 and 0.7175.
            int inRow = Math.Min(Columns, count - row * Columns);
            var levelBox = new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), world);
            levelBox.transform.SetParent(book.transform, false);
            var connector = levelBox.AddComponent<LevelSelectionConnector>();
            var line = levelBox.AddComponent<LineRenderer>();
            line.startWidth = line.endWidth = 0.035f;
            line.material = new Material("Connector", Color.white.WithAlpha(0f)) { shader = "Particles/Additive", texture = "Images/stripes", renderQueue = 3050 };
            line.enabled = false;
            connector.line = line;
            // Spread: rows of five, the last row centred; gathered: all in the book's middle, a little apart in depth.
            connector.position = new Vector3((column - (inRow - 1) * 0.5f) * Pitch * 0.35f, ((rows - 1) * 0.5f - row) * Pitch * 0.35f, 0f);
            // The boxes start gathered, 0.05 apart in depth so that they don't coincide; the
            // spread place is only stored in the connector.
            levelBox.transform.localPosition = new Vector3(0f, 0f, i * 0.05f);
            // Each connector points to the next level's box, so the link is set one turn late and
            // the last box gets none here.
            if (previous is not null) previous.connectObjet = levelBox.transform;
            previous = connector;

            var box = new GameObject("Box", world) { tag = LevelSelectionController.BoxTag };
            box.transform.SetParent(levelBox.transform, false);
            var collider = box.AddComponent<BoxCollider>();
            collider.size = new Vector3(BoxSide, BoxSide, 0.8f);
            var number = new GameObject("Number", world);
            number.transform.SetParent(box.transform, false);
            var text = number.AddComponent<TextMesh>();
            text.font = "Bold";
            text.fontSize = 40;
            text.characterSize = 0.42f;
            text.anchor = TextAnchor.MiddleCenter;
            text.alignment = TextAlignment.Center;
            var face = Shape(world, "Face", MeshKind.Cube, box.transform, new Vector3(BoxSide * 0.92f, BoxSide * 0.92f, 0.5f), Vector3.Zero, null, 2000);
            _ = face;
            // The face is 0.5 deep, so its front lies at -0.25; the border at -0.27 and the sheen
            // at -0.28 sit just before it and don't flicker against it.
            Flat(world, "Border", box.transform, BoxSide, new Vector3(0f, 0f, -0.27f), "Images/frame", 3001);
            Flat(world, "Inner", box.transform, BoxSide * 0.62f, new Vector3(0f, 0f, -0.28f), "Images/sheen", 3002);
            var shadow = new GameObject("Shadow", world);
            shadow.transform.SetParent(box.transform, false);
            shadow.transform.localPosition = new Vector3(0.18f, -0.22f, 0.4f);
            var shadowSprite = shadow.AddComponent<SpriteRenderer>();
            shadowSprite.sprite = "Images/shadow";
            shadowSprite.size = new Vector2(BoxSide * 1.3f, BoxSide * 1.3f);
            shadowSprite.sortingOrder = -1;
            var lockMark = new GameObject("lock", world);
            lockMark.transform.SetParent(box.transform, false);
            lockMark.transform.localPosition = new Vector3(0f, 0.5f, -0.6f);
            var lockSprite = lockMark.AddComponent<SpriteRenderer>();
            lockSprite.sprite = "Images/lock";
            lockSprite.size = new Vector2(1.5f, 1.5f);
            lockSprite.sortingOrder = 2;
            lockMark.SetActive(false);
        }
    }

    static GameObject Shape(GameWorld world, string name, MeshKind mesh, Transform parent, Vector3 scale, Vector3 position, string? texture, int queue)
    {
        var obj = new GameObject(name, world);
        obj.transform.SetParent(parent, false);
        obj.transform.localScale = scale;
        obj.transform.localPosition = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        // The queue also picks the shader: exactly 2000, as for the face, gives Standard, and
        // anything higher, as for the flat layers, gives Unlit.
        r.material = new Material(name, Color.white) { texture = texture, renderQueue = queue, shader = queue > 2000 ? "Unlit" : "Standard" };
        return obj;
    }

    /// <summary>A flat square facing the camera (a plane turned upright).</summary>
    static void Flat(GameWorld world, string name, Transform parent, float side, Vector3 position, string texture, int queue)
    {
        // The square lies in X and Z until the turn below stands it up, so the side goes into
        // those two axes and Y stays 1.
        var obj = Shape(world, name, MeshKind.Quad, parent, new Vector3(side, 1f, side), position, texture, queue);
        obj.transform.localRotation = Rotation.Euler(-90f, 0f, 0f);
    }
}
