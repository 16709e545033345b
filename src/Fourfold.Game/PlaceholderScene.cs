using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;

namespace Fourfold.Game;

/// <summary>
/// A stand-in scene until the real ones exist: a 9 × 9 board of tiles seen from above at an angle,
/// with a piece that turns and bobs, so that every frame exercises the whole chain from scene
/// objects to pixels.
/// </summary>
internal static class PlaceholderScene
{
    internal const float TilePitch = 1.15f;
    internal const int BoardSize = 9;

    /// <summary>World position of the tile at grid (row x, column y): columns run to the right, rows down the screen.</summary>
    internal static Vector3 TilePosition(int x, int y) => new(y * TilePitch, 0.05f * TilePitch, -x * TilePitch);

    internal static Vector3 BoardCentre => TilePosition(BoardSize / 2, BoardSize / 2);

    internal static void Build(GameWorld world)
    {
        var cameraObject = new GameObject("Main Camera", world) { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 6.2f;
        camera.backgroundColor = new Color(0.09f, 0.1f, 0.16f);
        cameraObject.transform.rotation = Rotation.Euler(55f, 0f, 0f);
        cameraObject.transform.position = BoardCentre - cameraObject.transform.forward * 30f;

        var board = new GameObject("Board", world);
        var light = new Color(0.86f, 0.88f, 0.93f);
        var dark = new Color(0.55f, 0.6f, 0.72f);
        for (int x = 0; x < BoardSize; x++)
        {
            for (int y = 0; y < BoardSize; y++)
            {
                var tile = new GameObject($"Tile ({x},{y})", world);
                tile.transform.SetParent(board.transform, worldPositionStays: false);
                tile.transform.localPosition = TilePosition(x, y);
                tile.transform.localScale = new Vector3(1.05f, 0.12f, 1.05f);
                var renderer = tile.AddComponent<MeshRenderer>();
                renderer.mesh = MeshKind.Cube;
                renderer.material = new Material("Tile", (x + y) % 2 == 0 ? light : dark);
            }
        }

        // A corner marker makes a mirrored drawing obvious at a glance: row 0, column 0 is top-left.
        var marker = new GameObject("Corner", world);
        marker.transform.position = TilePosition(0, 0) + new Vector3(0, 0.25f, 0);
        marker.transform.localScale = new Vector3(0.5f, 0.4f, 0.5f);
        var markerRenderer = marker.AddComponent<MeshRenderer>();
        markerRenderer.mesh = MeshKind.Cube;
        markerRenderer.material = new Material("Corner", new Color(0.95f, 0.45f, 0.25f));

        var piece = new GameObject("Piece", world);
        piece.transform.position = BoardCentre + new Vector3(0, 0.5f, 0);
        piece.transform.localScale = new Vector3(0.75f, 0.8f, 0.75f);
        var pieceRenderer = piece.AddComponent<MeshRenderer>();
        pieceRenderer.mesh = MeshKind.Cylinder;
        pieceRenderer.material = new Material("Piece", new Color(0.2f, 0.75f, 0.65f));
        piece.AddComponent<Bobbing>();

        var glass = new GameObject("Glass", world);
        glass.transform.position = TilePosition(2, 6) + new Vector3(0, 0.6f, 0);
        glass.transform.localScale = new Vector3(1f, 1f, 1f);
        var glassRenderer = glass.AddComponent<MeshRenderer>();
        glassRenderer.mesh = MeshKind.Sphere;
        glassRenderer.material = new Material("Glass", new Color(0.9f, 0.3f, 0.6f, 0.5f)) { renderQueue = 3100 };
    }

    /// <summary>Turns the piece about the vertical and lets it bob, so a frame shows the loop is alive.</summary>
    internal sealed class Bobbing : Component
    {
        Vector3 rest;

        protected override void Start() => rest = transform.position;

        protected override void Update()
        {
            float t = world.time.time;
            transform.position = rest + new Vector3(0, 0.15f * MathF.Sin(t * 2f), 0);
            transform.rotation = Rotation.Euler(0f, t * 40f, 0f);
        }
    }
}
