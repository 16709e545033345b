using System.Numerics;
using Fourfold.Engine.Core;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// The window as the player arranges it: it opens at the size and place it was left at (a size
/// given on the command line wins, and is not kept), back on a monitor when the one it was on is
/// gone, covering the screen again when it did; F11 and Alt+Enter switch between a window and the
/// whole screen (a borderless window over the monitor, which needs no change of video mode). What
/// the player left is written back when the program ends.
/// </summary>
public sealed class WindowKeeper
{
    readonly string folder;
    readonly WindowPlacement? remembered;
    readonly bool sizeGiven;
    // The window's own size and place, kept while it is a window: covering the screen it goes back to them.
    Area? windowed;

    public WindowKeeper(string folder, bool sizeGiven, (int width, int height) asked)
    {
        this.folder = folder;
        this.sizeGiven = sizeGiven;
        remembered = WindowPlacement.Load(folder);
        Size = WindowPlacement.OpeningSize(remembered, sizeGiven, asked);
    }

    /// <summary>The size to open the window at.</summary>
    public (int width, int height) Size { get; }

    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the open window where it was left.</summary>
    public void Restore()
    {
        if (remembered is { X: int x, Y: int y })
        {
            var (px, py) = WindowPlacement.OntoMonitor(new Area(x, y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Monitors());
            Raylib.SetWindowPosition(px, py);
        }
        Remember();
        if (remembered?.Fullscreen == true) Toggle();
    }

    /// <summary>Called once a frame: the fullscreen keys, and the window's size and place while it is a window.</summary>
    public void Update()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) Toggle();
        else Remember();
    }

    /// <summary>Switches between the window and the whole screen.</summary>
    public void Toggle()
    {
        Remember();
        Raylib.ToggleBorderlessWindowed();
    }

    void Remember()
    {
        if (Fullscreen || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        windowed = new Area((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The placement to keep.</summary>
    public WindowPlacement Placement() => WindowPlacement.Kept(remembered, windowed, sizeGiven, Fullscreen);

    public void Save() => Placement().Save(folder);

    static List<Area> Monitors()
    {
        var monitors = new List<Area>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 p = Raylib.GetMonitorPosition(i);
            monitors.Add(new Area((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }
}
