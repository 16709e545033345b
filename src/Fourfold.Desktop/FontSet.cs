using System.Numerics;
using Fourfold.Engine.Core;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// One font atlas made from the shipped fonts: each character comes from the first font that has
/// it (Latin and Cyrillic from the first, Chinese and Japanese from the fallback). Characters met
/// in texts that the atlas lacks are added before the next frame. Without font files the window's
/// built-in font is used, after one warning.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    /// <summary>Glyphs are drawn this large in the atlas: big titles stay sharp, small texts are scaled down through mipmaps.</summary>
    public const int BaseSize = 80;
    const int Padding = 4;

    readonly List<(byte[] data, FontCoverage coverage, string name)> faces = new();
    readonly SortedSet<int> wanted = new();
    readonly HashSet<int> known = new();
    bool dirty;
    bool owned;

    /// <summary>The regular faces: Latin and Cyrillic first, then Chinese and Japanese.</summary>
    public static readonly string[] RegularFaces = ["DejaVuSans.ttf", "DroidSansFallbackFull.ttf"];
    /// <summary>The bold faces; Chinese and Japanese have no bold and keep their regular face, drawn thicker by the interface's second pass.</summary>
    public static readonly string[] BoldFaces = ["DejaVuSans-Bold.ttf", "DroidSansFallbackFull.ttf"];

    public FontSet(string folder, IEnumerable<string?> texts) : this(folder, texts, RegularFaces) { }

    public FontSet(string folder, IEnumerable<string?> texts, IReadOnlyList<string> files)
    {
        var unreadable = new List<string>();
        foreach (var file in files)
        {
            var path = Path.Combine(folder, file);
            try
            {
                var data = File.ReadAllBytes(path);
                faces.Add((data, FontCoverage.Read(data), file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                unreadable.Add($"{path} ({e.Message})");
            }
        }
        if (unreadable.Count > 0)
            Log.Warning(faces.Count == 0
                ? $"No font could be read ({string.Join("; ", unreadable)}); texts use the window's built-in font, ASCII only."
                : $"Font not read: {string.Join("; ", unreadable)}; its characters show as '?'.");
        foreach (var c in GlyphCatalog.Collect(texts)) wanted.Add(c);
        Font = Raylib.GetFontDefault();
        Rebuild();
    }

    public Font Font { get; private set; }

    /// <summary>Counts the atlases made: a layout measured with an older one may be out of date.</summary>
    public int Version { get; private set; }

    /// <summary>Makes sure the characters of <paramref name="text"/> are in the atlas by the next frame.</summary>
    public void Require(string? text)
    {
        if (string.IsNullOrEmpty(text) || faces.Count == 0) return;
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 32 || known.Contains(c)) continue;
            if (wanted.Add(c)) dirty = true;
        }
    }

    /// <summary>Adds characters met since the last frame; call between frames.</summary>
    /// <summary>Adds the characters asked for since the last call; true when the atlas was made anew.</summary>
    public bool Refresh()
    {
        if (!dirty) return false;
        int before = Version;
        Rebuild();
        return Version != before;
    }

    public Vector2 Measure(string text, float size, float spacing = 0f) => Raylib.MeasureTextEx(Font, text, size, spacing);

    void Rebuild()
    {
        dirty = false;
        foreach (var c in wanted) known.Add(c);
        if (faces.Count == 0) return;

        // Each character goes to the first face that has it; characters no face has fall back to '?'.
        var perFace = faces.Select(_ => new List<int>()).ToArray();
        foreach (var c in wanted)
        {
            for (int f = 0; f < faces.Count; f++)
                if (faces[f].coverage.Covers(c)) { perFace[f].Add(c); break; }
        }

        int total = perFace.Sum(l => l.Count);
        if (total == 0) return;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        int filled = 0;
        for (int f = 0; f < faces.Count; f++)
        {
            var list = perFace[f];
            if (list.Count == 0) continue;
            var codepoints = list.ToArray();
            GlyphInfo* part;
            fixed (byte* data = faces[f].data)
            fixed (int* cps = codepoints)
                part = Raylib.LoadFontData(data, faces[f].data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (part == null) { Log.Warning($"Font {faces[f].name} gave no glyphs."); continue; }
            for (int i = 0; i < codepoints.Length; i++) glyphs[filled++] = part[i];
            // The glyph images now belong to the combined list; only the array itself goes.
            Raylib.MemFree(part);
        }
        if (filled == 0) { Raylib.MemFree(glyphs); return; }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, filled, BaseSize, Padding, 0);
        // Glyph pictures cut from the atlas carry their shape as alpha, as writing text into images needs.
        for (int i = 0; i < filled; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        bool chained = MipChain.AddTo(ref atlas);
        if (StartTrace.Enabled) StartTrace.Note($"font atlas {atlas.Width} x {atlas.Height}, {atlas.Format}, {filled} characters, {atlas.Mipmaps} levels");
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (!Raylib.IsTextureValid(texture))
        {
            Log.Warning("The font atlas could not be made; texts use the built-in font.");
            Raylib.UnloadFontData(glyphs, filled);
            Raylib.MemFree(recs);
            return;
        }
        if (!chained) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);

        var next = new Font { BaseSize = BaseSize, GlyphCount = filled, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        // Text already queued this frame still points at the old atlas: it is drawn before that goes.
        Rlgl.DrawRenderBatchActive();
        Release();
        Font = next;
        owned = true;
        Version++;
    }

    void Release()
    {
        if (owned) Raylib.UnloadFont(Font);
        owned = false;
        Font = Raylib.GetFontDefault();
    }

    public void Dispose() => Release();
}
