using System.Buffers;
using System.Text.Json;
using Fourfold.Engine.Core;
using Fourfold.Engine.Storage;

namespace Fourfold.Desktop;

/// <summary>An area of the desktop in pixels: a monitor, or the window's frame.</summary>
public readonly record struct Area(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>
/// Where the window was and how large, and whether it covered the screen, as the player left it;
/// kept in the settings folder beside the settings. The size and place are those of the window
/// as a window: while it covers the screen they are the ones it goes back to.
/// </summary>
public sealed record WindowPlacement(int? Width, int? Height, int? X, int? Y, bool Fullscreen)
{
    public const string FileName = "window.json";
    /// <summary>The file is a few dozen bytes; anything much larger is not this game's.</summary>
    public const long MaxFileBytes = 4096;
    public const int MinSize = 64, MaxSize = 16384;
    /// <summary>How much of the window's top edge must lie on a monitor for the player to reach it and drag it.</summary>
    public const int GrabWidth = 64, GrabHeight = 32;

    /// <summary>The size the window opens at: the one asked for on the command line, else the remembered one, else the default asked.</summary>
    public static (int width, int height) OpeningSize(WindowPlacement? remembered, bool sizeGiven, (int width, int height) asked) =>
        !sizeGiven && remembered is { Width: int w, Height: int h } ? (w, h) : asked;

    /// <summary>
    /// What to keep when the program ends: the window's last size and place as a window, and
    /// whether it covers the screen. A size given on the command line is this run's only: the
    /// remembered one stays. What this run never learnt stays as it was remembered.
    /// </summary>
    public static WindowPlacement Kept(WindowPlacement? remembered, Area? windowed, bool sizeGiven, bool fullscreen)
    {
        (int? width, int? height) size = sizeGiven || windowed is null ? (remembered?.Width, remembered?.Height) : (windowed.Value.Width, windowed.Value.Height);
        (int? x, int? y) place = windowed is { } w ? (w.X, w.Y) : (remembered?.X, remembered?.Y);
        return new WindowPlacement(size.width, size.height, place.x, place.y, fullscreen);
    }

    /// <summary>What was remembered in the folder; null when nothing usable is there (a damaged file is ignored and later replaced).</summary>
    public static WindowPlacement? Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            using var document = JsonDocument.Parse(SafeFile.ReadAllBytes(path, MaxFileBytes));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            int? Int(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;
            int? Size(string name) => Int(name) is int s && s is >= MinSize and <= MaxSize ? s : null;
            bool full = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            int? width = Size("width"), height = Size("height");
            // A size is one pair; half of one is none.
            if (width is null || height is null) width = height = null;
            int? x = Int("x"), y = Int("y");
            if (x is null || y is null) x = y = null;
            return new WindowPlacement(width, height, x, y, full);
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Warning($"The window's remembered place in {path} is not usable ({e.Message}); it opens where the system puts it.");
            return null;
        }
    }

    /// <summary>Writes the placement (through a temporary file, so a crash never leaves half of one); false, with one line, when it could not.</summary>
    public bool Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var temporary = path + $".{Environment.ProcessId}.tmp";
        try
        {
            // Written by hand, as the settings are: the serializer and its node types would be loaded and compiled for five values.
            var buffer = new ArrayBufferWriter<byte>();
            using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                if (Width is int w && Height is int h) { json.WriteNumber("width", w); json.WriteNumber("height", h); }
                if (X is int px && Y is int py) { json.WriteNumber("x", px); json.WriteNumber("y", py); }
                json.WriteBoolean("fullscreen", Fullscreen);
                json.WriteEndObject();
            }
            buffer.Write("\n"u8);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(temporary, buffer.WrittenSpan);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The window's place could not be kept in {path}: {e.Message}");
            try { File.Delete(temporary); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>
    /// Where a window of this frame goes so that the player can reach it: where it is, when enough
    /// of its top edge lies on one of the monitors; otherwise on the monitor nearest to it, as far in
    /// as it fits (its top-left corner kept on the monitor when it is larger). Without monitors it stays.
    /// </summary>
    public static (int x, int y) OntoMonitor(Area window, IReadOnlyList<Area> monitors)
    {
        if (monitors.Count == 0) return (window.X, window.Y);
        var grab = new Area(window.X, window.Y, window.Width, Math.Min(GrabHeight, window.Height));
        foreach (var m in monitors)
        {
            int wide = Math.Min(grab.Right, m.Right) - Math.Max(grab.X, m.X);
            // The top edge itself must be on the monitor: a window hanging from above it has no handle.
            if (wide >= Math.Min(GrabWidth, window.Width) && window.Y >= m.Y && window.Y + Math.Min(GrabHeight, window.Height) <= m.Bottom)
                return (window.X, window.Y);
        }
        var nearest = monitors.MinBy(m => DistanceSquared(window, m));
        int x = Math.Max(nearest.X, Math.Min(window.X, nearest.Right - window.Width));
        int y = Math.Max(nearest.Y, Math.Min(window.Y, nearest.Bottom - window.Height));
        return (x, y);
    }

    static long DistanceSquared(Area window, Area monitor)
    {
        long cx = window.X + window.Width / 2, cy = window.Y + window.Height / 2;
        long dx = Math.Max(Math.Max(monitor.X - cx, 0), cx - monitor.Right);
        long dy = Math.Max(Math.Max(monitor.Y - cy, 0), cy - monitor.Bottom);
        return dx * dx + dy * dy;
    }
}
