using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Rendering;
using Raylib_cs;
using EngineColor = Fourfold.Engine.Mathematics.Color;
using EngineMaterial = Fourfold.Engine.Rendering.Material;

namespace Fourfold.Desktop;

/// <summary>
/// The see-through things of the 3D world, drawn after the shapes inside the same 3D pass, tested
/// against depth but not writing it: trails and lines as camera-facing bands, particles as
/// camera-facing soft dots (or shapes), sprites as flat pictures and text meshes as flat text.
/// </summary>
public sealed unsafe class EffectsRenderer : IDisposable
{
    readonly FontSet fonts;
    readonly Func<FontSet>? boldFonts;
    readonly TextureCache textures;
    readonly SceneRenderer scene;
    Texture2D dot;
    // Room for the longest band the game draws (a floor line's trail: under a second at 60 frames
    // a second, a point a frame), made up front: grown on first need, a list would allocate at
    // whatever moment a trail first runs longer than any before, long after the screen settled.
    const int LongestBand = 256;
    readonly List<Vector3> points = new(LongestBand);
    readonly List<float> widths = new(LongestBand);
    readonly List<EngineColor> colors = new(LongestBand);
    // Kept from frame to frame: drawing makes no garbage.
    readonly List<TrailPoint> trailPoints = new(LongestBand);
    readonly List<(Vector3 left, Vector3 right, int source)> edges = new(2 * LongestBand);
    readonly List<int> kept = new(LongestBand);
    readonly List<(SpriteRenderer sprite, int order, float depth, int index)> sprites = new();
    readonly Dictionary<TextMesh, (TextMeshKey key, LaidOutText layout)> textLayouts = new();

    readonly record struct TextMeshKey(string Text, float Size, float LineSpacing, FontSet Faces, int Atlas);

    /// <summary>Towards the camera: one way for an orthographic view, towards its position otherwise.</summary>
    readonly struct Viewer(bool orthographic, Vector3 viewDirection, Vector3 position) : Ribbon.IViewer
    {
        public Vector3 From(Vector3 point) => orthographic ? -viewDirection : position - point;
    }

    /// <param name="boldFonts">The bold faces, for text meshes whose font is "Bold"; made on first use.</param>
    public EffectsRenderer(FontSet fonts, TextureCache textures, SceneRenderer scene, Func<FontSet>? boldFonts = null)
    {
        this.fonts = fonts;
        this.boldFonts = boldFonts;
        this.textures = textures;
        this.scene = scene;
        var image = Raylib.GenImageGradientRadial(64, 64, 0.15f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    /// <summary>The material's colour with its alpha property and, where it has one, its tint colour.</summary>
    public static EngineColor MaterialTint(EngineMaterial m)
    {
        var c = ColorMath.Effective(m);
        if (m.Colors.TryGetValue("_TintColor", out var tint)) c = Multiply(c, tint);
        return c;
    }

    static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    static bool Additive(EngineMaterial m) =>
        m.Shader.Contains("Additive", StringComparison.OrdinalIgnoreCase) || m.Shader.Contains("Glow", StringComparison.OrdinalIgnoreCase);

    public void Draw(GameWorld world)
    {
        var camera = scene.Camera;
        if (camera is null) return;
        var toViewer = new Viewer(camera.Orthographic, ViewMath.ToGraphics(camera.Transform.Forward), ViewMath.ToGraphics(camera.Transform.Position));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        foreach (var trail in world.ComponentsOf<TrailRenderer>())
        {
            if (!trail.IsActiveAndEnabled) continue;
            try { DrawTrail(trail, toViewer); } catch (Exception e) { DrawGuard.Report("a trail", e); }
        }
        foreach (var line in world.ComponentsOf<LineRenderer>())
        {
            if (!line.IsActiveAndEnabled) continue;
            try { DrawLine(line, toViewer); } catch (Exception e) { DrawGuard.Report("a line", e); }
        }
        foreach (var system in world.ComponentsOf<ParticleSystem>())
        {
            if (!system.IsActiveAndEnabled || system.ParticleCount == 0) continue;
            try { DrawParticles(system, camera, toViewer); } catch (Exception e) { DrawGuard.Report("particles", e); }
        }

        // By sorting order, then far to near; equal places keep the order they were made in.
        var camRot = camera.Transform.Rotation;
        var enginePos = camera.Transform.Position;
        sprites.Clear();
        // Room for every sprite there is, not for the most shown so far: a fading one showing again must not grow the list.
        var allSprites = world.ComponentsOf<SpriteRenderer>();
        if (sprites.Capacity < allSprites.Count) sprites.Capacity = Math.Max(allSprites.Count, 2 * sprites.Capacity);
        foreach (var s in allSprites)
            if (s.IsActiveAndEnabled) sprites.Add((s, s.SortingOrder, ViewMath.ViewDepth(s.Transform.Position, enginePos, camRot), sprites.Count));
        sprites.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.depth != b.depth ? b.depth.CompareTo(a.depth) : a.index.CompareTo(b.index));
        foreach (var (sprite, _, _, _) in sprites)
        {
            try { DrawSprite(sprite); } catch (Exception e) { DrawGuard.Report("a sprite", e); }
        }
        sprites.Clear();
        foreach (var text in world.ComponentsOf<TextMesh>())
        {
            if (!text.IsActiveAndEnabled || string.IsNullOrEmpty(text.Text)) continue;
            try { DrawTextMesh(text); } catch (Exception e) { DrawGuard.Report("a text mesh", e); }
        }
        if (textLayouts.Count > 256) textLayouts.Clear();

        Rlgl.DrawRenderBatchActive();
        LayerBlending.Set(false);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawTrail(TrailRenderer trail, Viewer toViewer)
    {
        var list = trailPoints;
        trail.CopyPoints(list);
        if (list.Count < 2) return;
        points.Clear(); widths.Clear(); colors.Clear();
        var tint = MaterialTint(trail.Material);
        // Oldest first; the newest point (at the object) is the trail's start.
        for (int i = 0; i < list.Count; i++)
        {
            float t = list.Count == 1 ? 0f : 1f - (float)i / (list.Count - 1);
            points.Add(ViewMath.ToGraphics(list[i].Position));
            widths.Add(trail.WidthAt(t));
            colors.Add(Multiply(trail.ColorAt(t), tint));
        }
        Band(toViewer, false, Additive(trail.Material));
    }

    void DrawLine(LineRenderer line, Viewer toViewer)
    {
        line.CopyWorldPositions(points);
        int count = points.Count;
        if (count < 2) return;
        widths.Clear(); colors.Clear();
        var tint = MaterialTint(line.Material);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / (count - 1);
            points[i] = ViewMath.ToGraphics(points[i]);
            widths.Add(line.WidthAt(t));
            colors.Add(Multiply(line.ColorAt(t), tint));
        }
        Band(toViewer, line.Loop, Additive(line.Material));
    }

    void Band(Viewer toViewer, bool loop, bool additive)
    {
        Ribbon.Build(points, widths, toViewer, loop, edges, kept);
        if (edges.Count < 2) return;
        LayerBlending.Set(additive);
        Rlgl.SetTexture(textures.White.Id);
        Rlgl.Begin(DrawMode.Triangles);
        for (int k = 0; k + 1 < edges.Count; k++)
        {
            var a = edges[k]; var b = edges[k + 1];
            var ca = ColorMath.ToRaylib(colors[a.source]); var cb = ColorMath.ToRaylib(colors[b.source]);
            V(a.left, ca, 0, 0); V(a.right, ca, 0, 1); V(b.right, cb, 1, 1);
            V(a.left, ca, 0, 0); V(b.right, cb, 1, 1); V(b.left, cb, 1, 0);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    static void V(Vector3 p, Raylib_cs.Color c, float u, float v)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawParticles(ParticleSystem system, Fourfold.Engine.Rendering.Camera camera, Viewer toViewer)
    {
        var renderer = system.ParticleRenderer;
        if (!renderer.Enabled) return;
        var tint = MaterialTint(renderer.Material);
        if (renderer.RenderMode == ParticleRenderMode.Mesh)
        {
            var all = system.Particles;
            for (int i = 0; i < all.Count; i++)
            {
                var p = all[i];
                var at = system.WorldPosition(p);
                var c = Multiply(p.Color, tint);
                if (c.A <= 0.002f) continue;
                var m = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(at);
                scene.DrawShapeNow(renderer.Mesh, ViewMath.ModelMatrix(m), renderer.Material, c);
            }
            return;
        }
        var texture = renderer.Material.Texture is null ? dot : textures.Get(renderer.Material.Texture);
        var up = ViewMath.ToGraphics(camera.Transform.Up);
        LayerBlending.Set(Additive(renderer.Material));
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var particles = system.Particles;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var c = ColorMath.ToRaylib(Multiply(p.Color, tint));
            if (c.A == 0) continue;
            var at = ViewMath.ToGraphics(system.WorldPosition(p));
            var facing = Vector3.Normalize(toViewer.From(at));
            var right = Vector3.Normalize(Vector3.Cross(up, facing)) * (p.Size * 0.5f);
            var u = Vector3.Normalize(Vector3.Cross(facing, right)) * (p.Size * 0.5f);
            V(at - right + u, c, 0, 0); V(at - right - u, c, 0, 1); V(at + right - u, c, 1, 1); V(at + right + u, c, 1, 0);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    void DrawSprite(SpriteRenderer sprite)
    {
        var c = Multiply(sprite.Color, MaterialTint(sprite.Material));
        if (c.A <= 0.002f) return;
        var texture = textures.Get(sprite.Sprite);
        var model = ViewMath.ModelMatrix(sprite.Transform.LocalToWorldMatrix);
        float hw = sprite.Size.X * 0.5f, hh = sprite.Size.Y * 0.5f;
        float u0 = sprite.FlipX ? 1 : 0, u1 = 1 - u0, v0 = sprite.FlipY ? 1 : 0, v1 = 1 - v0;
        var color = ColorMath.ToRaylib(c);
        LayerBlending.Set(Additive(sprite.Material));
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // The picture lies in the object's XY plane, upright along +Y.
        V(Vector3.Transform(new Vector3(-hw, hh, 0), model), color, u0, v0);
        V(Vector3.Transform(new Vector3(-hw, -hh, 0), model), color, u0, v1);
        V(Vector3.Transform(new Vector3(hw, -hh, 0), model), color, u1, v1);
        V(Vector3.Transform(new Vector3(hw, hh, 0), model), color, u1, v0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    void DrawTextMesh(TextMesh text)
    {
        var c = Multiply(text.Color, MaterialTint(text.Material));
        if (c.A <= 0.002f) return;
        var faces = IsBold(text.Font) && boldFonts is not null ? boldFonts() : fonts;
        faces.Require(text.Text);
        faces.Refresh();
        var font = faces.Font;
        float size = text.LineHeight;
        if (size <= 0f) return;
        // Lines are laid from the block's left edge; the alignment and the anchor are applied below, once each.
        var key = new TextMeshKey(text.Text, size, text.LineSpacing, faces, faces.Version);
        if (!textLayouts.TryGetValue(text, out var cached) || cached.key != key)
        {
            cached = (key, LayOut(text.Text, size, text.LineSpacing, faces));
            textLayouts[text] = cached;
        }
        var laid = cached.layout;
        float blockW = laid.BlockWidth, blockH = laid.BlockHeight;
        var fraction = text.Anchor.Fraction();
        var model = ViewMath.ModelMatrix(text.Transform.LocalToWorldMatrix);
        var color = ColorMath.ToRaylib(c);
        float scale = size / font.BaseSize;

        LayerBlending.Set(Additive(text.Material));
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // By index: a walk through the list's interface would box its enumerator for every text, every frame.
        for (int li = 0; li < laid.Lines.Count; li++)
        {
            var line = laid.Lines[li];
            // Lines laid out in a zero-wide box: shift them so the alignment works across the block.
            float x = line.X + (blockW - line.Width) * (text.Alignment switch { TextAlignment.Center => 0.5f, TextAlignment.Right => 1f, _ => 0f });
            float y = line.Y;
            foreach (var rune in line.Text.EnumerateRunes())
            {
                int index = Raylib.GetGlyphIndex(font, rune.Value);
                var rec = font.Recs[index];
                var glyph = font.Glyphs[index];
                float pad = font.GlyphPadding;
                // Block coordinates (y down from the block's top-left) to the object's plane (y up, origin at the anchor).
                float left = x + (glyph.OffsetX - pad) * scale, top = y + (glyph.OffsetY - pad) * scale;
                float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
                Vector3 P(float bx, float by) => Vector3.Transform(new Vector3(bx - fraction.X * blockW, (1f - fraction.Y) * blockH - by, -text.OffsetZ), model);
                float tu0 = (rec.X - pad) / font.Texture.Width, tu1 = (rec.X + rec.Width + pad) / font.Texture.Width;
                float tv0 = (rec.Y - pad) / font.Texture.Height, tv1 = (rec.Y + rec.Height + pad) / font.Texture.Height;
                if (rune.Value != ' ')
                {
                    V(P(left, top), color, tu0, tv0);
                    V(P(left, top + h), color, tu0, tv1);
                    V(P(left + w, top + h), color, tu1, tv1);
                    V(P(left + w, top), color, tu1, tv0);
                }
                x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale;
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    static LaidOutText LayOut(string text, float size, float lineSpacing, FontSet faces) =>
        TextLayout.Layout(text, new TextRequest(0, 0, size, lineSpacing, Wrap: false, Truncate: false, Anchor: TextAnchor.UpperLeft),
            (s, sz) => faces.Measure(s, sz).X);

    /// <summary>A text mesh's font name that asks for the bold faces.</summary>
    public static bool IsBold(string? font) => font is not null && font.Contains("Bold", StringComparison.OrdinalIgnoreCase);

    public void Dispose() => Raylib.UnloadTexture(dot);
}
