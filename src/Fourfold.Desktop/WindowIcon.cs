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
    public static void Set()
    {
        var path = PathBeside;
        if (!File.Exists(path)) { Log.Warning($"The window's icon is missing ({path})."); return; }
        var source = Raylib.LoadImage(path);
        if (source.Data == null) { Log.Warning($"The window's icon could not be read ({path})."); return; }
        // The window system takes the icon as 8-bit RGBA only.
        Raylib.ImageFormat(ref source, PixelFormat.UncompressedR8G8B8A8);
        var images = new Image[Sizes.Length];
        try
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                images[i] = Raylib.ImageCopy(source);
                Raylib.ImageResize(ref images[i], Sizes[i], Sizes[i]);
            }
            // The window system copies the pixels; the images may go at once.
            fixed (Image* all = images) Raylib.SetWindowIcons(all, images.Length);
        }
        finally
        {
            foreach (var image in images) if (image.Data != null) Raylib.UnloadImage(image);
            Raylib.UnloadImage(source);
        }
    }
}
