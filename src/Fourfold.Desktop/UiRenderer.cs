using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.UI;
using Raylib_cs;
using EngineColor = Fourfold.Engine.Mathematics.Color;
using Image = Fourfold.Engine.UI.Image;
using Text = Fourfold.Engine.UI.Text;

namespace Fourfold.Desktop;

/// <summary>
/// Draws the UI canvases over the scene, in the order the engine's draw list gives: images as
/// (textured) quads, filled images cut to their fill, texts with the shared font, masks as clipping.
/// </summary>
public sealed unsafe class UiRenderer
{
    readonly FontSet fonts;
    readonly Func<FontSet> boldFonts;
    readonly TextureCache textures;
    readonly List<UIDrawItem> items = new();
    readonly Dictionary<Text, LaidOut> layouts = new();

    /// <summary>What a text's layout depends on; the same text in the same box keeps its layout and its lines' UTF-8.</summary>
    readonly record struct LayoutKey(string? Source, TextRequest Request, FontStyle Style, FontSet Faces, int Atlas);

    sealed record LaidOut(LayoutKey Key, LaidOutText Layout, byte[][] Utf8, bool[] FauxBold);

    /// <param name="boldFonts">Made on first use: most screens have no bold text.</param>
    public UiRenderer(FontSet fonts, Func<FontSet> boldFonts, TextureCache textures)
    {
        this.fonts = fonts;
        this.boldFonts = boldFonts;
        this.textures = textures;
    }

    public void Draw(GameWorld world, int height)
    {
        items.Clear();
        UIDrawList.Collect(world, items);
        RequireNewCharacters();
        Rlgl.DisableBackfaceCulling();
        Rect? scissor = null;
        foreach (var item in items)
        {
            if (item.Color.A <= 0.002f) continue;
            if (item.Clip != scissor)
            {
                Rlgl.DrawRenderBatchActive();
                if (item.Clip is { } c) Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(height - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                else Raylib.EndScissorMode();
                scissor = item.Clip;
            }
            switch (item.Graphic)
            {
                case Image image:
                    try { DrawImage(item, image, height); } catch (Exception e) { DrawGuard.Report("an image", e); }
                    break;
                case Text text:
                    try { DrawText(item, text, height); } catch (Exception e) { DrawGuard.Report("a text", e); }
                    break;
            }
        }
        if (scissor is not null) Raylib.EndScissorMode();
        FocusRing.Draw(world, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Texts no longer drawn do not keep their layouts.
        if (layouts.Count > 256) layouts.Clear();
    }

    /// <summary>
    /// Texts new since the last frame bring their characters to the atlases before anything is
    /// drawn, so a screen full of new words costs one atlas, not one per text.
    /// </summary>
    void RequireNewCharacters()
    {
        bool regular = false, bold = false;
        foreach (var item in items)
        {
            if (item.Graphic is not Text text || string.IsNullOrEmpty(text.Content) || item.Color.A <= 0.002f) continue;
            if (layouts.TryGetValue(text, out var cached) && ReferenceEquals(cached.Key.Source, text.Content)) continue;
            bool isBold = text.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
            (isBold ? boldFonts() : fonts).Require(text.Content);
            if (isBold) bold = true; else regular = true;
        }
        if (regular) fonts.Refresh();
        if (bold) boldFonts().Refresh();
    }

    static Vector2 TopLeft(Vector2 bottomLeft, int height) => new(bottomLeft.X, height - bottomLeft.Y);

    void DrawImage(in UIDrawItem item, Image image, int height)
    {
        var texture = textures.Get(image.Sprite);
        var color = ColorMath.ToRaylib(item.Color);
        // Corners: lower-left, upper-left, upper-right, lower-right.
        var ll = item.Corner0; var ul = item.Corner1; var ur = item.Corner2; var lr = item.Corner3;
        if (image.Type == ImageType.Filled && image.FillAmount < 1f)
        {
            if (image.FillAmount <= 0f) return;
            if (image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
            {
                float f = image.FillAmount;
                bool horizontal = image.FillMethod == FillMethod.Horizontal;
                bool fromStart = image.FillOrigin == 0;
                float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
                if (horizontal)
                {
                    if (fromStart) { ur = Vector2.Lerp(ul, ur, f); lr = Vector2.Lerp(ll, lr, f); u1 = f; }
                    else { ul = Vector2.Lerp(ur, ul, f); ll = Vector2.Lerp(lr, ll, f); u0 = 1 - f; }
                }
                else
                {
                    if (fromStart) { ul = Vector2.Lerp(ll, ul, f); ur = Vector2.Lerp(lr, ur, f); v0 = 1 - f; }
                    else { ll = Vector2.Lerp(ul, ll, f); lr = Vector2.Lerp(ur, lr, f); v1 = f; }
                }
                Quad(texture, ll, ul, ur, lr, color, height, u0, u1, v0, v1);
                return;
            }
            RadialFill(texture, image, ll, ul, ur, lr, color, height);
            return;
        }
        if (image.PreserveAspect && image.Sprite is not null && texture.Id != textures.White.Id && texture.Height > 0)
            (ll, ul, ur, lr) = FitAspect(ll, ul, ur, lr, (float)texture.Width / texture.Height);
        Quad(texture, ll, ul, ur, lr, color, height, 0, 1, 0, 1);
    }

    /// <summary>The largest part of the quad, centred, with the picture's proportions.</summary>
    internal static (Vector2 ll, Vector2 ul, Vector2 ur, Vector2 lr) FitAspect(Vector2 ll, Vector2 ul, Vector2 ur, Vector2 lr, float aspect)
    {
        var across = lr - ll; var upward = ul - ll;
        float w = across.Length(), h = upward.Length();
        if (w <= 0f || h <= 0f || aspect <= 0f) return (ll, ul, ur, lr);
        float fw = w, fh = h;
        if (w / h > aspect) fw = h * aspect; else fh = w / aspect;
        var centre = (ll + ur) * 0.5f;
        var x = across / w * (fw * 0.5f); var y = upward / h * (fh * 0.5f);
        return (centre - x - y, centre - x + y, centre + x + y, centre + x - y);
    }

    /// <summary>A quad from bottom-left-origin corners; u runs left to right, v top to bottom of the picture.</summary>
    static void Quad(Texture2D texture, Vector2 ll, Vector2 ul, Vector2 ur, Vector2 lr, Raylib_cs.Color color, int height, float u0, float u1, float v0, float v1)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        var a = TopLeft(ul, height); var b = TopLeft(ll, height); var c = TopLeft(lr, height); var d = TopLeft(ur, height);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A radial fill drawn as a fan of thin slices from the centre, clockwise from the top unless told otherwise.</summary>
    static void RadialFill(Texture2D texture, Image image, Vector2 ll, Vector2 ul, Vector2 ur, Vector2 lr, Raylib_cs.Color color, int height)
    {
        var centre = (ll + ur) * 0.5f;
        var right = (lr - ll) * 0.5f; // half the width along the picture's x
        var up = (ul - ll) * 0.5f;    // half the height along its y
        float total = image.FillMethod switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f } * image.FillAmount;
        int steps = Math.Max(2, (int)(total / 6f));
        // Origins count from the bottom, then right, top and left.
        float startAngle = 270f + image.FillOrigin * 90f;
        float dir = image.FillClockwise ? -1f : 1f;
        Vector2 Edge(float degrees)
        {
            float a = degrees * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)); // out to the square's edge
            return d * k;
        }
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < steps; i++)
        {
            var e0 = Edge(startAngle + dir * total * i / steps);
            var e1 = Edge(startAngle + dir * total * (i + 1) / steps);
            Vector2 P(Vector2 e) => TopLeft(centre + right * e.X + up * e.Y, height);
            void V(Vector2 e) { var p = P(e); Rlgl.TexCoord2f(0.5f + e.X * 0.5f, 0.5f - e.Y * 0.5f); Rlgl.Vertex2f(p.X, p.Y); }
            V(Vector2.Zero); V(e0); V(e1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Whether a line has characters of the face without a bold (Chinese and Japanese).</summary>
    public static bool NeedsFauxBold(string line)
    {
        foreach (var rune in line.EnumerateRunes())
            if (rune.Value >= 0x2E80) return true;
        return false;
    }

    /// <summary>How far the thickening pass is drawn beside the first, in pixels, for a font of <paramref name="size"/> pixels.</summary>
    public static float FauxBoldOffset(float size) => MathF.Max(1f, size * 0.04f);

    void DrawText(in UIDrawItem item, Text text, int height)
    {
        if (string.IsNullOrEmpty(text.Content)) return;
        var fonts = text.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic ? boldFonts() : this.fonts;

        var ul = TopLeft(item.Corner1, height);
        float boxW = Vector2.Distance(item.Corner1, item.Corner2);
        float boxH = Vector2.Distance(item.Corner0, item.Corner1);
        float scale = item.Scale;
        var request = new TextRequest(boxW, boxH, text.FontSize * scale, text.LineSpacing,
            Wrap: text.HorizontalOverflow == HorizontalWrapMode.Wrap,
            Truncate: text.VerticalOverflow == VerticalWrapMode.Truncate,
            Anchor: text.Alignment,
            BestFit: text.ResizeTextForBestFit,
            MinSize: text.ResizeTextMinSize * scale,
            MaxSize: text.ResizeTextMaxSize * scale);
        var key = new LayoutKey(text.Content, request, text.FontStyle, fonts, fonts.Version);
        if (!layouts.TryGetValue(text, out var cached) || cached.Key != key)
        {
            var content = text.SupportRichText ? TextLayout.StripRichText(text.Content) : text.Content;
            // Characters new to the atlas are added now, so the text never shows a frame of '?'.
            fonts.Require(content);
            if (fonts.Refresh()) key = key with { Atlas = fonts.Version };
            cached = LayOut(key, content, request, fonts, bold: text.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic);
            layouts[text] = cached;
        }
        var color = ColorMath.ToRaylib(item.Color);
        float rotation = -item.Rotation;
        var lines = cached.Layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Text.Length == 0) continue;
            // Lines hang from the box's upper-left corner and turn with it.
            fixed (byte* utf8 = cached.Utf8[i])
            {
                Raylib.DrawTextPro(fonts.Font, (sbyte*)utf8, ul, new Vector2(-line.X, -line.Y), rotation, cached.Layout.Size, 0f, color);
                // The Chinese and Japanese face has no bold: a second pass a hair to the right thickens its strokes to match.
                if (cached.FauxBold[i])
                    Raylib.DrawTextPro(fonts.Font, (sbyte*)utf8, ul, new Vector2(-line.X - FauxBoldOffset(cached.Layout.Size), -line.Y), rotation, cached.Layout.Size, 0f, color);
            }
        }
    }

    static LaidOut LayOut(LayoutKey key, string content, TextRequest request, FontSet fonts, bool bold)
    {
        var layout = TextLayout.Layout(content, request, (s, size) => fonts.Measure(s, size).X);
        var utf8 = new byte[layout.Lines.Count][];
        var faux = new bool[layout.Lines.Count];
        for (int i = 0; i < utf8.Length; i++)
        {
            var line = layout.Lines[i].Text;
            var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(line) + 1];
            System.Text.Encoding.UTF8.GetBytes(line, bytes);
            utf8[i] = bytes;
            faux[i] = bold && NeedsFauxBold(line);
        }
        return new LaidOut(key, layout, utf8, faux);
    }
}
