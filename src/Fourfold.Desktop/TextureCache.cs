using Fourfold.Engine.Core;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// Textures by name from the textures folder beside the program ("Images/F" is
/// textures/Images/F.png). A short name with no file (a letter label such as "Images/E") is drawn
/// as its letters in white on clear, so labelled tiles and icon buttons still read; any other missing name draws as
/// a plain colour. Either is reported once.
/// </summary>
public sealed class TextureCache : IDisposable
{
    readonly Dictionary<string, Texture2D> loaded = new();
    readonly HashSet<string> missing = new();
    readonly string folder;
    Texture2D white;

    public TextureCache(string folder)
    {
        this.folder = folder;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public Texture2D White => white;

    /// <summary>The font missing label pictures are written with; none leaves them plain.</summary>
    public FontSet? LabelFont { get; set; }

    /// <summary>Longest name, after its last '/', that is taken for a label to write out.</summary>
    public const int LabelLength = 8;

    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return white;
        if (loaded.TryGetValue(name, out var t)) return t;
        if (missing.Contains(name)) return white;
        var path = Find(name);
        if (path is not null)
        {
            t = Raylib.LoadTexture(path);
            if (Raylib.IsTextureValid(t))
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                loaded[name] = t;
                return t;
            }
        }
        var label = LabelOf(name);
        if (label is not null && LabelFont is not null && MakeLabel(label) is { } made)
        {
            loaded[name] = made;
            Log.Warning($"No texture '{name}' in {folder}; drawing the letters \"{label}\" instead.");
            return made;
        }
        missing.Add(name);
        Log.Warning($"No texture '{name}' in {folder}; drawing a plain colour instead.");
        return white;
    }

    /// <summary>The letters a missing picture stands for: its last path part, when short.</summary>
    public static string? LabelOf(string name)
    {
        var last = name[(name.LastIndexOf('/') + 1)..].Trim();
        return last.Length is > 0 and <= LabelLength ? last : null;
    }

    Texture2D? MakeLabel(string label)
    {
        const int Size = 128;
        var fonts = LabelFont!;
        fonts.Require(label);
        fonts.Refresh();
        var text = Raylib.ImageTextEx(fonts.Font, label, Size * 0.8f, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        var canvas = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(255, 255, 255, 0));
        float scale = MathF.Min(1f, MathF.Min((float)Size / Math.Max(1, text.Width), (float)Size / Math.Max(1, text.Height)));
        float w = text.Width * scale, h = text.Height * scale;
        Raylib.ImageDraw(ref canvas, text, new Rectangle(0, 0, text.Width, text.Height), new Rectangle((Size - w) / 2f, (Size - h) / 2f, w, h), new Raylib_cs.Color(255, 255, 255, 255));
        var texture = Raylib.LoadTextureFromImage(canvas);
        Raylib.UnloadImage(text);
        Raylib.UnloadImage(canvas);
        if (!Raylib.IsTextureValid(texture)) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    string? Find(string name)
    {
        foreach (var ext in new[] { "", ".png", ".jpg" })
        {
            var p = Path.Combine(folder, name + ext);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var t in loaded.Values) Raylib.UnloadTexture(t);
        loaded.Clear();
    }
}
