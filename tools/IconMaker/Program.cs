/*
 * Takes name and canvas pairs from three sources in turn, encodes each canvas with Png.Encode and
 * writes it over any earlier file of that name.
 */
using Fourfold.IconMaker;

// Draws the game's interface pictures into a textures folder (default: assets/textures beside the repository root).
var folder = args.Length > 0 ? args[0] : Path.Combine(FindRoot(), "assets", "textures");
foreach (var (name, canvas) in Icons.All().Concat(CloudIcons.All()).Concat(GameIcon.All()))
{
    var path = Path.Combine(folder, name + ".png");
    // Made for each picture, so a name containing a subfolder works too.
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, Png.Encode(canvas.Width, canvas.Height, canvas.Pixels));
    Console.WriteLine($"{path} ({canvas.Width}x{canvas.Height})");
}
return 0;

static string FindRoot()
{
    // Climbs until a folder holds the solution file; above the drive's root dir becomes null.
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Fourfold.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? Directory.GetCurrentDirectory();
}
