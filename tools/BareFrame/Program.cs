using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The yardstick for the game's frame: the plainest raylib program that draws what a board frame
// draws (81 slabs, 4 pieces and two lines of text, 4x multisampled, 1280 x 720), paced the way the
// game paces itself (the library's cap off, a sleep to the next 60th of a second), and timed the
// same way: from a frame's start to just after the buffer swap.
//   BareFrame [FRAMES] [--stats FILE.json]
int frames = 600;
string? statsFile = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--stats" && i + 1 < args.Length) statsFile = args[++i];
    else if (int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) frames = n;
    else { Console.Error.WriteLine("usage: BareFrame [FRAMES] [--stats FILE.json]"); return 2; }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
Raylib.InitWindow(1280, 720, "bare frame");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }
Raylib.SetTargetFPS(0);

var slab = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(0.94f, 0.2f, 0.94f));
var piece = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(0.6f, 0.6f, 0.6f));
var camera = new Camera3D(new Vector3(9f, 11f, 9f), new Vector3(4f, 0f, 4f), Vector3.UnitY, 10f, CameraProjection.Orthographic);
var font = Raylib.GetFontDefault();
var times = new List<double>(frames);
long frequency = Stopwatch.Frequency;

for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    long start = Stopwatch.GetTimestamp();
    float t = (float)Raylib.GetTime();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(22, 24, 48, 255));
    Raylib.BeginMode3D(camera);
    for (int x = 0; x < 9; x++)
        for (int z = 0; z < 9; z++)
            Raylib.DrawModel(slab, new Vector3(x, 0f, z), 1f, new Color(40 + 10 * x, 50 + 8 * z, 110, 255));
    for (int p = 0; p < 4; p++)
        Raylib.DrawModel(piece, new Vector3(1.5f + 2f * p, 0.45f + 0.2f * MathF.Sin(t * 3f + p), 4f), 1f, new Color(200, 60 * p, 140, 255));
    Raylib.EndMode3D();
    Raylib.DrawTextEx(font, "Journey Ends", new Vector2(520, 30), 40, 2, Color.RayWhite);
    Raylib.DrawTextEx(font, "1/13", new Vector2(610, 85), 24, 2, Color.LightGray);
    Raylib.EndDrawing();
    times.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / frequency);
    long due = start + frequency / 60;
    while (Stopwatch.GetTimestamp() < due)
    {
        long left = (due - Stopwatch.GetTimestamp()) * 1000 / frequency;
        if (left > 1) Thread.Sleep((int)left - 1); else Thread.SpinWait(50);
    }
}
Raylib.UnloadModel(slab);
Raylib.UnloadModel(piece);
Raylib.CloseWindow();

var sorted = times.Order().ToArray();
double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
var json = string.Create(CultureInfo.InvariantCulture, $"{{\"count\": {sorted.Length}, \"p50\": {P(50):0.###}, \"p90\": {P(90):0.###}, \"p99\": {P(99):0.###}, \"max\": {(sorted.Length > 0 ? sorted[^1] : 0):0.###}}}\n");
if (statsFile is not null) File.WriteAllText(statsFile, json); else Console.Write(json);
return 0;
