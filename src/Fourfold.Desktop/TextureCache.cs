using Fourfold.Engine.Core;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// Textures by name from the textures folder beside the program. A name with no file draws as a
/// plain colour (a white texture) and is reported once.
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
        missing.Add(name);
        Log.Warning($"No texture '{name}' in {folder}; drawing a plain colour instead.");
        return white;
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
