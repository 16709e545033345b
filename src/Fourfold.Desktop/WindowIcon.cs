using Fourfold.Engine.Core;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>The game's icon on the window, in the sizes a desktop shows it at (taskbar, switcher, title bar).</summary>
public static unsafe class WindowIcon
{
    /// <summary>The icon's picture beside the program.</summary>
    public static string PathBeside => System.IO.Path.Combine(AppContext.BaseDirectory, "textures", "Icon", "fourfold.png");

    static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    /// <summary>Sets the icon; a missing or unreadable picture leaves the system's own, with one line.</summary>
    public static void Set() => Set(Prepare());

    /// <summary>
    /// Reads the picture and scales it to each size, without the window, so that it can be done on
    /// another thread while the window opens. Null (after one line) when there is no usable picture.
    /// </summary>
    public static Image[]? Prepare()
    {
        var path = PathBeside;
        if (!File.Exists(path)) { Log.Warning($"The window's icon is missing ({path})."); return null; }
        var source = Raylib.LoadImage(path);
        if (source.Data == null) { Log.Warning($"The window's icon could not be read ({path})."); return null; }
        // The window system takes the icon as 8-bit RGBA only.
        Raylib.ImageFormat(ref source, PixelFormat.UncompressedR8G8B8A8);
        var images = new Image[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            images[i] = Raylib.ImageCopy(source);
            Raylib.ImageResize(ref images[i], Sizes[i], Sizes[i]);
        }
        Raylib.UnloadImage(source);
        return images;
    }

    /// <summary>Gives the open window the prepared sizes and lets them go (the window system keeps its own copy).</summary>
    public static void Set(Image[]? images)
    {
        if (images is null) return;
        try
        {
            fixed (Image* all = images) Raylib.SetWindowIcons(all, images.Length);
        }
        finally { Unload(images); }
    }

    static void Unload(Image[] images)
    {
        foreach (var image in images) if (image.Data != null) Raylib.UnloadImage(image);
    }
}
