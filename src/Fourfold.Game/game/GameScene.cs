using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;

namespace Fourfold.Game;

/// <summary>
/// Builds the game scene: camera, board holders, the controllers of the board and the objects the
/// rules and animations use. Tiles stand at (column, 0.05, −row) × 1.15, so row 0 is the far edge
/// of the board and column 0 its left edge as the camera sees it.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>The middle of the board in world units.</summary>
    public static Vector3 BoardCentre => TileUtility.TileWorldPosition(new Vector2(4, 4));

    public const float CameraPitch = 60f;
    public const float CameraDistance = 30f;
    /// <summary>Half the view's height: the 9 × 9 board with its pieces fills the height of a 16:9 window.</summary>
    public const float CameraSize = 5.4f;

    /// <summary>The scene as the game opens it: the stored current level is loaded when it starts.</summary>
    public static void Build(GameWorld world) => Build(world, loadOnStart: true);

    public static GameManagerScript Build(GameWorld world, bool loadOnStart)
    {
        var cameraObject = new GameObject("Main Camera", world) { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = CameraSize;
        camera.backgroundColor = new Color(0.09f, 0.1f, 0.16f);
        cameraObject.transform.rotation = Rotation.Euler(CameraPitch, 0f, 0f);
        cameraObject.transform.position = BoardCentre - cameraObject.transform.forward * CameraDistance;
        var light = new GameObject("Light", world);
        light.AddComponent<Light>();
        light.transform.rotation = Rotation.Euler(50f, -30f, 0f);

        var controllers = new GameObject("GameManager", world);
        var gm = controllers.AddComponent<GameManagerScript>();
        gm.loadOnStart = loadOnStart;
        gm.mainCamera = cameraObject;
        controllers.AddComponent<FileManager>();
        controllers.AddComponent<PlayerUtility>().coliderWidth = GameTemplates.PieceColliderWidth;
        controllers.AddComponent<UndoManager>();
        controllers.AddComponent<ElementManager>();
        controllers.AddComponent<MovementManager>();
        controllers.AddComponent<HintManager>();
        controllers.AddComponent<InputManager>();
        controllers.AddComponent<LevelManager>();

        gm.gameHolder = new GameObject("GameHolder", world);
        gm.tileHolder = new GameObject("TileHolder", world);
        gm.tileHolder.transform.SetParent(gm.gameHolder.transform, worldPositionStays: false);
        gm.playerHolder = new GameObject("PlayerHolder", world);
        gm.playerHolder.transform.SetParent(gm.gameHolder.transform, worldPositionStays: false);
        // The animation holder sits among the pieces: released pieces rest in its parent, and
        // glow planes after a travel in its parent's parent.
        var animationHolder = new GameObject("TweenAnimations", world);
        animationHolder.transform.SetParent(gm.playerHolder.transform, worldPositionStays: false);
        animationHolder.AddComponent<TweenAnimations>();

        gm.highlightObjectHolder = new GameObject("HighlightHolder", world);
        gm.highlightObjectHolder.transform.SetParent(gm.gameHolder.transform, worldPositionStays: false);
        gm.tileSelected = gm.templates.tileSelected.Instantiate(gm.gameHolder.transform);
        gm.bookParticle = gm.templates.bookParticle.Instantiate(gm.gameHolder.transform);
        gm.bookParticle.SetActive(false);

        var deSelect = gm.templates.deSelect.Instantiate(gm.gameHolder.transform);
        deSelect.transform.position = BoardCentre + new Vector3(0f, -0.6f, 0f);

        var background = new GameObject("Background", world);
        var plane = background.AddComponent<MeshRenderer>();
        plane.mesh = MeshKind.Plane;
        plane.material = new Material("Background", new Color(0.13f, 0.14f, 0.2f));
        background.transform.position = BoardCentre + new Vector3(0f, -0.05f, 0f);
        background.transform.localScale = new Vector3(11f, 1f, 11f);
        gm.backgroundPlane = background;
        return gm;
    }
}
