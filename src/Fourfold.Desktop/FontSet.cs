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

    readonly List<FontFace> faces = new();
    readonly SortedSet<int> wanted = new();
    readonly HashSet<int> known = new();
    bool dirty;
    bool owned;
    readonly bool keepPictures, coverageOnly;

    /// <summary>The regular faces: Latin and Cyrillic first, then Chinese and Japanese.</summary>
    public static readonly string[] RegularFaces = ["DejaVuSans.ttf", "DroidSansFallbackFull.ttf"];
    /// <summary>The bold faces; Chinese and Japanese have no bold and keep their regular face, drawn thicker by the interface's second pass.</summary>
    public static readonly string[] BoldFaces = ["DejaVuSans-Bold.ttf", "DroidSansFallbackFull.ttf"];

    public FontSet(string folder, IEnumerable<string?> texts) : this(folder, texts, RegularFaces) { }

    public FontSet(string folder, IEnumerable<string?> texts, IReadOnlyList<string> files) : this(Prepare(folder, texts, files)) { }

    /// <summary>Puts a prepared atlas on the graphics card; the window must be open, and each preparation is used once.</summary>
    public FontSet(Prepared prepared)
    {
        faces.AddRange(prepared.Faces);
        keepPictures = prepared.KeepsPictures;
        coverageOnly = prepared.CoverageOnly;
        foreach (var c in prepared.Wanted) { wanted.Add(c); known.Add(c); }
        Font = Raylib.GetFontDefault();
        Install(prepared.TakeAtlas());
    }

    /// <summary>
    /// Reads the font files and lays out the atlas of <paramref name="texts"/>' characters without the
    /// graphics library's window, so that it can be done on another thread while the window opens.
    /// </summary>
    /// <param name="alreadyRead">Faces read for another set, by file name; those read here are added to it.</param>
    /// <param name="keepPictures">Whether each glyph keeps its own picture beside the atlas, for writing text into images (see <see cref="TextureCache.LabelFont"/>).</param>
    /// <param name="coverageOnly">Whether the atlas goes to the card as one byte a pixel (see <see cref="KeepCoverageOnly"/>) rather than two.</param>
    public static Prepared Prepare(string folder, IEnumerable<string?> texts, IReadOnlyList<string> files, Dictionary<string, FontFace>? alreadyRead = null,
        bool keepPictures = true, bool coverageOnly = true)
    {
        var faces = new List<FontFace>();
        var unreadable = new List<string>();
        foreach (var file in files)
        {
            if (alreadyRead is not null && alreadyRead.TryGetValue(file, out var known)) { faces.Add(known); continue; }
            var path = Path.Combine(folder, file);
            try
            {
                FontFace face;
                using (var mapped = FontFile.Open(path)) face = new FontFace(file, path, FontCoverage.Read(mapped.Bytes));
                faces.Add(face);
                if (alreadyRead is not null) alreadyRead[file] = face;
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
        var wanted = GlyphCatalog.Collect(texts);
        return new Prepared(faces, wanted, Rasterize(faces, wanted, keepPictures, coverageOnly), keepPictures, coverageOnly);
    }

    /// <summary>A font file with the characters it has; sets that name the same file share it. The file is read again whenever glyphs are drawn from it.</summary>
    public sealed record FontFace(string Name, string Path, FontCoverage Coverage);

    /// <summary>The faces and a laid-out atlas, not yet on the graphics card.</summary>
    public sealed class Prepared : IDisposable
    {
        Atlas? atlas;
        bool taken;

        internal Prepared(List<FontFace> faces, int[] wanted, Atlas? atlas, bool keepsPictures, bool coverageOnly)
        {
            KeepsPictures = keepsPictures;
            CoverageOnly = coverageOnly;
            Faces = faces;
            Wanted = wanted;
            this.atlas = atlas;
        }

        internal List<FontFace> Faces { get; }
        internal int[] Wanted { get; }
        internal bool KeepsPictures { get; }
        internal bool CoverageOnly { get; }

        internal Atlas? TakeAtlas()
        {
            if (taken) throw new InvalidOperationException("A prepared font atlas is used once.");
            taken = true;
            return atlas;
        }

        /// <summary>Lets go of an atlas that was never put on the card.</summary>
        public void Dispose()
        {
            if (taken) return;
            taken = true;
            if (atlas is not { } unused) return;
            Raylib.UnloadImage(unused.Image);
            Raylib.UnloadFontData(unused.Glyphs, unused.Count);
            Raylib.MemFree(unused.Recs);
        }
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
        Install(Rasterize(faces, wanted, keepPictures, coverageOnly));
    }

    /// <summary>The glyphs drawn and packed into one picture, with its smaller copies; all in memory, none on the card yet.</summary>
    internal readonly struct Atlas(Image image, GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        public readonly Image Image = image;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly int Count = count;
    }

    static Atlas? Rasterize(List<FontFace> faces, IReadOnlyCollection<int> wanted, bool keepPictures, bool coverageOnly)
    {
        if (faces.Count == 0) return null;
        // Each character goes to the first face that has it; characters no face has fall back to '?'.
        var perFace = faces.Select(_ => new List<int>()).ToArray();
        foreach (var c in wanted)
        {
            for (int f = 0; f < faces.Count; f++)
                if (faces[f].Coverage.Covers(c)) { perFace[f].Add(c); break; }
        }

        int total = perFace.Sum(l => l.Count);
        if (total == 0) return null;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        int filled = 0;
        for (int f = 0; f < faces.Count; f++)
        {
            var list = perFace[f];
            if (list.Count == 0) continue;
            var codepoints = list.ToArray();
            FontFile file;
            try { file = FontFile.Open(faces[f].Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"Font {faces[f].Path} could not be read again ({e.Message}); its characters show as '?'.");
                continue;
            }
            GlyphInfo* part;
            using (file)
            {
                fixed (int* cps = codepoints)
                    part = Raylib.LoadFontData(file.Start, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            }
            if (part == null) { Log.Warning($"Font {faces[f].Name} gave no glyphs."); continue; }
            for (int i = 0; i < codepoints.Length; i++) glyphs[filled++] = part[i];
            // The glyph images now belong to the combined list; only the array itself goes.
            Raylib.MemFree(part);
        }
        if (filled == 0) { Raylib.MemFree(glyphs); return null; }

        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, filled, BaseSize, Padding, 0);
        // Glyph pictures cut from the atlas carry their shape as alpha, as writing text into images
        // needs; drawing text reads the atlas alone.
        for (int i = 0; i < filled; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = keepPictures ? Raylib.ImageFromImage(image, recs[i]) : default;
        }
        if (coverageOnly) KeepCoverageOnly(ref image);
        MipChain.AddTo(ref image);
        if (StartTrace.Enabled) StartTrace.Note($"font atlas {image.Width} x {image.Height}, {image.Format}, {filled} characters, {image.Mipmaps} levels");
        return new Atlas(image, glyphs, recs, filled);
    }

    /// <summary>
    /// The atlas's grey is white throughout and its alpha the glyphs' coverage: one byte a pixel,
    /// the coverage, is all it needs on the card, half of the two the library lays it out in.
    /// </summary>
    static void KeepCoverageOnly(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1 || image.Data == null) return;
        int pixels = image.Width * image.Height;
        var pair = new ReadOnlySpan<byte>(image.Data, 2 * pixels);
        var coverage = (byte*)Raylib.MemAlloc((uint)pixels);
        for (int i = 0; i < pixels; i++) coverage[i] = pair[2 * i + 1];
        Raylib.MemFree(image.Data);
        image.Data = coverage;
        image.Format = PixelFormat.UncompressedGrayscale;
    }

    /// <summary>Back to white with the coverage as alpha, for a driver that cannot be told to read one byte that way.</summary>
    static void SpreadCoverage(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayscale || image.Data == null) return;
        int bytes = checked((int)MipChain.Bytes(image.Width, image.Height, 1));
        if (image.Mipmaps != MipChain.Levels(image.Width, image.Height)) bytes = image.Width * image.Height;
        var coverage = new ReadOnlySpan<byte>(image.Data, bytes);
        var pair = (byte*)Raylib.MemAlloc((uint)(2 * bytes));
        for (int i = 0; i < bytes; i++) { pair[2 * i] = 255; pair[2 * i + 1] = coverage[i]; }
        Raylib.MemFree(image.Data);
        image.Data = pair;
        image.Format = PixelFormat.UncompressedGrayAlpha;
    }

    void Install(Atlas? laidOut)
    {
        if (laidOut is not { } atlas) return;
        var picture = atlas.Image;
        bool oneByte = picture.Format == PixelFormat.UncompressedGrayscale;
        if (oneByte && !GlEntryPoints.Load())
        {
            SpreadCoverage(ref picture);
            oneByte = false;
        }
        var texture = Raylib.LoadTextureFromImage(picture);
        bool chained = picture.Mipmaps > 1;
        Raylib.UnloadImage(picture);
        if (!Raylib.IsTextureValid(texture))
        {
            Log.Warning("The font atlas could not be made; texts use the built-in font.");
            Raylib.UnloadFontData(atlas.Glyphs, atlas.Count);
            Raylib.MemFree(atlas.Recs);
            return;
        }
        // The library shows a one-byte picture as opaque grey; text wants white, as opaque as the byte says.
        if (oneByte) GlEntryPoints.ReadAsCoverage(texture.Id);
        if (!chained) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);

        var next = new Font { BaseSize = BaseSize, GlyphCount = atlas.Count, GlyphPadding = Padding, Texture = texture, Recs = atlas.Recs, Glyphs = atlas.Glyphs };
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
