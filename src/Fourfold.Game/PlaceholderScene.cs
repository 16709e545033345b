/*
 * Fills a GameWorld with a demonstration board and leaves small components to keep it moving.
 * Build lays out the camera, tiles and props, hands over to BuildEffects and BuildInterface, then
 * puts Picker on the board object. From then on the components work from the world's clock, input,
 * audio and random source. They share one grid mapping: TilePosition turns a row and column into a
 * place, and Picker does that sum backwards to find the touched tile, so the two must change
 * together.
 */
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// A stand-in scene until the real ones exist: a 9 × 9 board of tiles seen from above at an angle,
/// with a piece that turns and bobs, so that every frame exercises the whole chain from scene
/// objects to pixels.
/// </summary>
internal static class PlaceholderScene
{
    /// <summary>
    /// Distance between tile centres. Tiles are scaled to 1.05, which leaves a gap of 0.1 between
    /// neighbours.
    /// </summary>
    internal const float TilePitch = 1.15f;
    internal const int BoardSize = 9;

    /// <summary>World position of the tile at grid (row x, column y): columns run to the right, rows down the screen.</summary>
    internal static Vector3 TilePosition(int x, int y) => new(y * TilePitch, 0.05f * TilePitch, -x * TilePitch);

    /// <summary>
    /// The integer division gives 4 for a board of 9, the true middle tile. An even BoardSize would
    /// put this half a tile off centre.
    /// </summary>
    internal static Vector3 BoardCentre => TilePosition(BoardSize / 2, BoardSize / 2);

    internal static void Build(GameWorld world)
    {
        var cameraObject = new GameObject("Main Camera", world) { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 6.2f;
        camera.backgroundColor = new Color(0.09f, 0.1f, 0.16f);
        cameraObject.transform.rotation = Rotation.Euler(55f, 0f, 0f);
        // Backs the camera away along its own line of sight, so the board's centre stays in the
        // middle of the view whatever the tilt. The view is orthographic, so the 30 units don't
        // affect how large things look; orthographicSize does.
        cameraObject.transform.position = BoardCentre - cameraObject.transform.forward * 30f;
        cameraObject.AddComponent<Bloom>();
        cameraObject.AddComponent<Flicker>();

        var board = new GameObject("Board", world);
        var light = new Color(0.86f, 0.88f, 0.93f);
        var dark = new Color(0.55f, 0.6f, 0.72f);
        for (int x = 0; x < BoardSize; x++)
        {
            for (int y = 0; y < BoardSize; y++)
            {
                // Picker looks tiles up by this exact name, with no space after the comma, so a
                // change here must be made there too.
                var tile = new GameObject($"Tile ({x},{y})", world);
                tile.transform.SetParent(board.transform, worldPositionStays: false);
                // Set relative to the board, while Picker reckons in world positions. The two
                // agree only while the board object stays at the origin, unturned and unscaled.
                tile.transform.localPosition = TilePosition(x, y);
                tile.transform.localScale = new Vector3(1.05f, 0.12f, 1.05f);
                var renderer = tile.AddComponent<MeshRenderer>();
                renderer.mesh = MeshKind.Cube;
                // Even sums of row and column are light, so (0,0) is light and (0,1) dark. Each
                // tile gets a material of its own because Picker recolours one tile at a time.
                renderer.material = new Material("Tile", (x + y) % 2 == 0 ? light : dark);
                // A lettered tile: the letter is a second, see-through pass over the tile.
                if (x == 6 && y == 6) renderer.materials.Add(new Material("TileTexture", new Color(0.15f, 0.2f, 0.35f)) { texture = "Images/F", renderQueue = 3001 });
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
        // Half transparent, so it is queued at 3100, after the letter's pass at 3001, to blend
        // over what is already drawn.
        glassRenderer.material = new Material("Glass", new Color(0.9f, 0.3f, 0.6f, 0.5f)) { renderQueue = 3100 };

        BuildEffects(world);
        BuildInterface(world);
        // Picker has to sit on the board object, since it searches its own transform's children
        // for the tiles.
        board.AddComponent<Picker>();
    }

    /// <summary>Sparks over the piece, a light running round the board with a trail, an outline and a floating label.</summary>
    static void BuildEffects(GameWorld world)
    {
        var sparks = new GameObject("Sparks", world);
        sparks.transform.position = BoardCentre + new Vector3(0, 1.1f, 0);
        // Tips the emitter's forward axis from level to straight up, so the sparks rise from the
        // piece.
        sparks.transform.rotation = Rotation.Euler(-90f, 0f, 0f);
        var system = sparks.AddComponent<ParticleSystem>();
        system.main.startLifetime = new MinMax(0.8f, 1.4f);
        system.main.startSpeed = new MinMax(0.6f, 1.4f);
        system.main.startSize = new MinMax(0.12f, 0.25f);
        system.main.startColor = new Color(1f, 0.85f, 0.4f, 1f);
        // At 40 sparks a second living 0.8 to 1.4 seconds, some 32 to 56 are alive at once;
        // prewarming shows that crowd from the start instead of letting it build up.
        system.main.prewarm = true;
        system.emission.rateOverTime = 40f;
        system.shape.angle = 30f;
        system.shape.radius = 0.2f;
        system.colorOverLifetime.enabled = true;
        system.particleRenderer.material = new Material("Spark") { shader = "Particles/Additive" };

        var runner = new GameObject("Runner", world);
        // Starts where its circle begins, or the trail's first point would be the origin.
        runner.transform.position = BoardCentre + new Vector3(3.2f, 0.6f, 0f);
        var trail = runner.AddComponent<TrailRenderer>();
        trail.time = 1.2f;
        trail.startWidth = 0.25f;
        trail.endWidth = 0f;
        trail.startColor = new Color(0.4f, 0.9f, 1f, 1f);
        trail.endColor = new Color(0.4f, 0.9f, 1f, 0f);
        trail.minVertexDistance = 0.05f;
        runner.AddComponent<Circling>();

        var outline = new GameObject("Outline", world);
        var line = outline.AddComponent<LineRenderer>();
        // The border runs 0.6 of a pitch beyond the outer tile centres: lo is -0.69 and hi is
        // 9.89. Tiles reach 0.525 from their centres, so 0.165 stays clear all round. Z is negated
        // below because rows run towards negative Z.
        float lo = -0.6f * TilePitch, hi = (BoardSize - 1 + 0.6f) * TilePitch;
        line.SetPositions([new(lo, 0.2f, -lo), new(hi, 0.2f, -lo), new(hi, 0.2f, -hi), new(lo, 0.2f, -hi)]);
        line.loop = true;
        line.startWidth = line.endWidth = 0.08f;
        line.startColor = line.endColor = new Color(1f, 1f, 1f, 0.6f);

        var label = new GameObject("Label", world);
        label.transform.position = TilePosition(BoardSize - 1, BoardSize / 2) + new Vector3(0, 0.3f, -0.9f);
        // The same tilt as the camera's, so the text faces it squarely and isn't foreshortened.
        label.transform.rotation = Rotation.Euler(55f, 0f, 0f);
        var textMesh = label.AddComponent<TextMesh>();
        textMesh.text = "9 × 9";
        textMesh.characterSize = 0.5f;
        textMesh.fontSize = 12;
        textMesh.anchor = TextAnchor.UpperCenter;
        textMesh.color = new Color(1f, 0.95f, 0.8f);
    }

    /// <summary>A title, the sound switch's text in three scripts, and a faded bar: the interface layer over the board.</summary>
    static void BuildInterface(GameWorld world)
    {
        var canvasObject = new GameObject("Canvas", world);
        var canvas = canvasObject.AddComponent<Canvas>();

        var title = RectTransform.Create("Title", canvas.transform);
        title.anchorMin = new Vector2(0f, 1f);
        title.anchorMax = new Vector2(1f, 1f);
        title.pivot = new Vector2(0.5f, 1f);
        // With the anchors at both ends of the top edge, a width of 0 means as wide as the canvas;
        // only the height of 140 is a real size. The pivot is on the top edge, so the -30 below is
        // the gap above the title.
        title.sizeDelta = new Vector2(0f, 140f);
        title.anchoredPosition = new Vector2(0f, -30f);
        var titleText = title.gameObject.AddComponent<Text>();
        titleText.text = "Fourfold";
        titleText.fontSize = 96;
        titleText.fontStyle = FontStyle.Bold;
        titleText.alignment = TextAnchor.MiddleCenter;
        titleText.color = new Color(0.95f, 0.95f, 1f);

        var bar = RectTransform.Create("Bar", canvas.transform);
        bar.anchorMin = new Vector2(0f, 0f);
        bar.anchorMax = new Vector2(1f, 0f);
        bar.pivot = new Vector2(0.5f, 0f);
        bar.sizeDelta = new Vector2(0f, 120f);
        // The group's alpha multiplies that of everything under the bar: the image's 0.7 comes out
        // near 0.6, and the words added below are faded too.
        bar.gameObject.AddComponent<CanvasGroup>().alpha = 0.85f;
        bar.gameObject.AddComponent<Image>().color = new Color(0.05f, 0.05f, 0.1f, 0.7f);

        var words = RectTransform.Create("Languages", bar.transform);
        words.anchorMin = Vector2.Zero;
        words.anchorMax = Vector2.One;
        words.sizeDelta = Vector2.Zero;
        var wordsText = words.gameObject.AddComponent<Text>();
        // A language with no table, or no "Sound On" entry, shows its key instead, so the line
        // still has four parts. The tables must be loaded before Build runs, as the text is read
        // just once.
        wordsText.text = string.Join("   ·   ", new[] { "english", "japanese", "schinese", "russian" }
            .Select(k => LanguageManager.languageDict.TryGetValue(k, out var t) && t.TryGetValue("Sound On", out var v) ? v.Trim() : k));
        wordsText.fontSize = 56;
        wordsText.alignment = TextAnchor.MiddleCenter;
        wordsText.color = new Color(0.85f, 0.9f, 1f);
    }

    /// <summary>
    /// Lights the tile under the finger, found through the camera's ray, clicks when a touch
    /// begins and keeps a quiet tune going: input, picking and sound all take part.
    /// </summary>
    internal sealed class Picker : Component
    {
        MeshRenderer? lit;
        /// <summary>
        /// The lit tile's own colour, meaningful only while lit is not null.
        /// </summary>
        Color litColour;
        Engine.Audio.IAudioSource? music;

        protected override void Start()
        {
            music = world.audio.CreateLoop("music");
            music.volume = 0.5f;
            music.Play();
        }

        protected override void Update()
        {
            // Stays null with no touch, no camera, a lifted or cancelled finger, or a point off
            // the board; the code at the end then puts the old tile's colour back.
            MeshRenderer? under = null;
            if (world.input.touchCount > 0 && Camera.main is { } camera)
            {
                var touch = world.input.GetTouch(0);
                if (touch.phase == Engine.Input.TouchPhase.Began) world.audio.PlayOneShot("buttonTapSound", 0.4f);
                var ray = camera.ScreenPointToRay(touch.position);
                // Height of the tiles' upper faces: the centre at 0.0575 plus half the 0.12
                // thickness. Aiming at the centre height instead would shift the hit, as the ray
                // comes in at a slant.
                float top = TilePosition(0, 0).Y + 0.06f;
                // A ray almost level with the board would make the division below blow up, so it
                // counts as a miss.
                if (touch.phase is not (Engine.Input.TouchPhase.Ended or Engine.Input.TouchPhase.Canceled) && MathF.Abs(ray.direction.Y) > 1e-4f)
                {
                    var hit = ray.GetPoint((top - ray.origin.Y) / ray.direction.Y);
                    // TilePosition backwards: a hit at X 7.0, Z -2.2 gives 1.91 and 6.09, so row
                    // 2, column 6. Rounding gives a touch in a gap to the nearest tile.
                    int x = (int)MathF.Round(-hit.Z / TilePitch), y = (int)MathF.Round(hit.X / TilePitch);
                    if (x is >= 0 and < BoardSize && y is >= 0 and < BoardSize)
                        under = transform.Find($"Tile ({x},{y})")?.gameObject.GetComponent<MeshRenderer>();
                }
            }
            // Leaving early matters beyond saving work: running on for the same tile would
            // needlessly restore and repaint it every frame. On a change, the old tile is restored
            // before the new one's colour is saved.
            if (under == lit) return;
            if (lit is not null) lit.material.color = litColour;
            lit = under;
            if (lit is not null)
            {
                litColour = lit.material.color;
                lit.material.color = new Color(1f, 0.8f, 0.2f);
            }
        }

        /// <summary>
        /// The loop would otherwise outlive the board; music is still null if Start never ran.
        /// </summary>
        protected override void OnDestroy() => music?.Stop();
    }

    /// <summary>A soft glow around the brightest parts of the picture.</summary>
    internal sealed class Bloom : CameraEffect
    {
        protected override void Awake()
        {
            material = new Material("Bloom") { shader = "Bloom" };
            material.SetFloat("_Intensity", 0.6f);
            material.SetFloat("_Threshold", 0.9f);
        }
    }

    /// <summary>A short screen glitch every few seconds, so the camera's image effect is exercised.</summary>
    internal sealed class Flicker : CameraEffect
    {
        protected override void Awake() => material = new Material("Glitch") { shader = "Glitch" };

        public override void OnRenderImage()
        {
            // Each 4-second cycle glitches for 0.4 seconds: at 8.7 the phase is 0.7 and it is on,
            // at 9.5 it is 1.5 and off. Zero intensity and displacement make the quiet stretch,
            // though scale is drawn afresh on every call.
            float phase = world.time.time % 4f;
            bool on = phase is > 0.6f and < 1.0f;
            material.SetFloat("_Intensity", on ? 0.6f : 0f);
            material.SetFloat("displace", on ? (float)world.random.NextDouble() * 0.6f : 0f);
            material.SetFloat("scale", 1f - (float)world.random.NextDouble() * 0.6f);
        }
    }

    /// <summary>Runs round the board so its trail shows.</summary>
    internal sealed class Circling : Component
    {
        protected override void Update()
        {
            // One lap takes 2π / 1.6, about 3.9 seconds, so the 1.2-second trail covers a little
            // under a third of the circle. The radius and height repeat the runner's starting
            // place in BuildEffects; change both together.
            float a = world.time.time * 1.6f;
            transform.position = BoardCentre + new Vector3(MathF.Cos(a) * 3.2f, 0.6f, MathF.Sin(a) * 3.2f);
        }
    }

    /// <summary>Turns the piece about the vertical and lets it bob, so a frame shows the loop is alive.</summary>
    internal sealed class Bobbing : Component
    {
        Vector3 rest;

        /// <summary>
        /// Taken from the place Build gave the piece. Each frame adds its offset to this fixed
        /// point rather than to the last position, so the bobbing can't drift.
        /// </summary>
        protected override void Start() => rest = transform.position;

        protected override void Update()
        {
            float t = world.time.time;
            // Swings 0.15 either side of rest about every 3.1 seconds, while the turn below takes
            // 9 seconds at 40 degrees a second.
            transform.position = rest + new Vector3(0, 0.15f * MathF.Sin(t * 2f), 0);
            transform.rotation = Rotation.Euler(0f, t * 40f, 0f);
        }
    }
}
