using System.Numerics;
using Fourfold.Engine.Audio;
using Fourfold.Engine.Core;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// The window: opens it, then each frame hands the world the pointer, the back key and the window
/// size, steps it, and draws it. Closing the window, the game asking to quit, or the frame count of
/// <c>--frames</c> ends the loop; <c>--screenshot</c> keeps the last frame as a PNG.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>Longest frame the world is told about, so a stall (dragging the window, a breakpoint) does not jump the game.</summary>
    public const float MaxFrameTime = 0.1f;

    readonly HostOptions options;
    readonly PointerTracker pointer = new();
    readonly TextureCache textures;
    readonly SceneRenderer scene;
    readonly FontSet fonts;
    FontSet? boldFonts;
    readonly UiRenderer ui;
    readonly EffectsRenderer effects;
    readonly PostEffects post;
    readonly ProceduralAudio? soundOutput;
    int appliedFrameRate = -1;
    bool disposed;

    public DesktopHost(HostOptions options)
    {
        this.options = options;
        if (DisplayProbe.Problem() is { } problem) throw new InvalidOperationException($"The window could not be opened: {problem}.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.width, options.height, "Fourfold");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened: the graphics library refused (is there a display?).");
        // Escape is the game's back key, never a silent quit.
        Raylib.SetExitKey(KeyboardKey.Null);

        textures = new TextureCache(Path.Combine(AppContext.BaseDirectory, "textures"));
        scene = new SceneRenderer(textures);
        fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "fonts"), GameTexts.All());
        textures.labelFont = fonts;
        ui = new UiRenderer(fonts, () => boldFonts ??= new FontSet(Path.Combine(AppContext.BaseDirectory, "fonts"), GameTexts.All(), FontSet.BoldFaces), textures);
        effects = new EffectsRenderer(fonts, textures, scene);
        post = new PostEffects(textures);

        if (!options.mute)
        {
            soundOutput = ProceduralAudio.TryOpen();
        }
        audio = soundOutput ?? (IAudio)new SilentAudio();
    }

    /// <summary>The sound output the world should be given: generated sounds, or silence with --mute or without a device.</summary>
    public IAudio audio { get; }

    /// <summary>Runs frames until the window closes, the game quits or the frame budget is spent. Returns the exit code.</summary>
    public int Run(GameWorld world)
    {
        int frame = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose() || world.quitRequested) break;
            if (options.frames is int limit && frame >= limit) break;
            bool last = options.frames is int l && frame == l - 1;

            int target = Math.Max(1, world.time.targetFrameRate);
            if (target != appliedFrameRate) { Raylib.SetTargetFPS(target); appliedFrameRate = target; }

            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            world.screen.width = width;
            world.screen.height = height;
            FeedInput(world, height);

            float dt = Raylib.GetFrameTime();
            if (dt <= 0f) dt = 1f / target;
            world.Step(Math.Min(dt, MaxFrameTime));

            fonts.Refresh();
            boldFonts?.Refresh();
            Raylib.BeginDrawing();
            bool throughEffects = post.Prepare(SceneRenderer.MainCamera(world));
            if (throughEffects) post.Begin(width, height);
            scene.Draw(world, width, height, () => effects.Draw(world));
            if (throughEffects) post.End();
            ui.Draw(world, height);
            if (last && options.screenshot is not null) Capture(options.screenshot);
            Raylib.EndDrawing();

            soundOutput?.Update();
            frame++;
        }
        return 0;
    }

    void FeedInput(GameWorld world, int height)
    {
        if (!Raylib.IsWindowFocused()) { pointer.Cancel(world.input); world.input.backPressed = false; return; }
        bool down;
        Vector2 position;
        if (Raylib.GetTouchPointCount() > 0) { down = true; position = Raylib.GetTouchPosition(0); }
        else { down = Raylib.IsMouseButtonDown(MouseButton.Left); position = Raylib.GetMousePosition(); }
        pointer.Feed(world.input, new PointerSample(down, position, Raylib.IsKeyPressed(KeyboardKey.Escape)), height);
    }

    /// <summary>Reads back what has been drawn of this frame and writes it as a PNG.</summary>
    static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) Log.Error($"Could not write the screenshot to {path}.");
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        soundOutput?.Dispose();
        post.Dispose();
        effects.Dispose();
        fonts.Dispose();
        boldFonts?.Dispose();
        scene.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
    }
}
