using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Fourfold.Engine.Audio;
using Fourfold.Engine.Core;
using Fourfold.Engine.Storage;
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
    readonly StillScreen still = new();
    readonly TextureCache textures;
    readonly SceneRenderer scene;
    readonly FontSet fonts;
    FontSet? boldFonts;
    readonly FontSet.Prepared boldAhead;
    readonly UiRenderer ui;
    readonly EffectsRenderer effects;
    readonly PostEffects post;
    readonly WorldSampling<SceneTarget> sampling = new(SceneTarget.TryCreate);
    readonly BackdropImage backdrop = new();
    readonly ProceduralAudio? soundOutput;
    readonly Autoplayer? autoplay;
    readonly FramePacer pacer = new();
    readonly WindowKeeper keeper;
    // Made once: a lambda over the frame's world would be a new closure every frame.
    readonly Action drawEffects;
    GameWorld? frameWorld;
    readonly NativeHeap nativeHeap = new();
    readonly TrimSchedule trims = new();
    readonly GarbageBudget garbage = new();
    bool disposed;

    /// <param name="antiAliasing">
    /// Whether the world starts multisampled, so the target is made with the rest while the window
    /// opens; asked only once the window is open, so the settings it comes from may be read
    /// meanwhile. Each frame then follows the stored power-saving switch.
    /// </param>
    public DesktopHost(HostOptions options, Func<bool> antiAliasing)
    {
        this.options = options;
        if (options.Autoplay) autoplay = new Autoplayer();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        keeper = new WindowKeeper(options.SettingsFolder ?? FileSettingsStore.DefaultDirectory(), options.SizeGiven, (options.Width, options.Height));
        var (width, height) = keeper.Size;
        // The atlases start with the basic characters; the rest come as texts first show them.
        var fontFolder = Path.Combine(AppContext.BaseDirectory, "fonts");
        var fontsAhead = new AheadWork<(FontSet.Prepared regular, FontSet.Prepared bold)>("fonts", () =>
        {
            // The Chinese and Japanese face serves both sets: read once.
            var read = new Dictionary<string, FontSet.FontFace>();
            // Only the regular set writes letters into pictures (labels for missing ones). The bold
            // set also letters the tiles, in the multisampled world, where a software renderer reads
            // a one-byte atlas slower (about 0.5 ms a frame): it keeps two bytes a pixel.
            return (FontSet.Prepare(fontFolder, [], FontSet.RegularFaces, read),
                FontSet.Prepare(fontFolder, [], FontSet.BoldFaces, read, keepPictures: false, coverageOnly: false));
        });
        var iconAhead = new AheadWork<Raylib_cs.Image[]?>("window icon", WindowIcon.Prepare);
        if (WindowStart.Open(width, height, "Fourfold", WindowQuality.Flags | ConfigFlags.HighDpiWindow) is { } problem)
            throw new InvalidOperationException($"The window could not be opened: {problem}.");
        StartTrace.Mark("window open");
        WindowIcon.Set(iconAhead.Result());
        keeper.Restore();
        // Escape is the game's back key, never a silent quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop paces its own frames (see FramePacer): the library's cap would wait inside EndDrawing.
        Raylib.SetTargetFPS(0);
        StartTrace.Mark("icon and place");

        textures = new TextureCache(Path.Combine(AppContext.BaseDirectory, "textures"));
        scene = new SceneRenderer(textures);
        StartTrace.Mark("scene renderer (meshes, lighting shader)");
        var (regular, bold) = fontsAhead.Result();
        fonts = new FontSet(regular);
        boldAhead = bold;
        textures.LabelFont = fonts;
        StartTrace.Mark("regular font atlas");
        // Laid out while the window opened; it goes to the graphics card when a text first needs it.
        FontSet Bold()
        {
            if (boldFonts is not null) return boldFonts;
            boldFonts = new FontSet(boldAhead);
            StartTrace.Mark("bold font atlas, on first use");
            return boldFonts;
        }
        ui = new UiRenderer(fonts, Bold, textures);
        effects = new EffectsRenderer(fonts, textures, scene, Bold);
        post = new PostEffects(textures);
        // Only a power-saving window rests; without power saving the start does not wait for what a rest needs.
        bool multisampled = antiAliasing();
        if (!multisampled) still.Prepare();
        sampling.Follow(multisampled);
        StartTrace.Mark("interface, effects and image-effect renderers");
        drawEffects = () => effects.Draw(frameWorld!);

        if (!options.Mute)
        {
            soundOutput = ProceduralAudio.TryOpen();
        }
        Audio = soundOutput ?? (IAudio)new SilentAudio();
        StartTrace.Mark(options.Mute ? "no sound (muted)" : "sound device");
    }

    /// <summary>The sound output the world should be given: generated sounds, or silence with --mute or without a device.</summary>
    public IAudio Audio { get; }

    /// <summary>
    /// Runs frames until the window closes, the game quits or the frame budget is spent. Returns the
    /// exit code: 0, or 1 when the screenshot or the frame statistics asked for could not be written.
    /// </summary>
    public int Run(GameWorld world)
    {
        int frame = 0;
        bool? shotWritten = null;
        var stats = options.FrameStats is null && options.FrameTimes is null ? null : new FrameStats();
        // Asked to end from outside (the session closing, Ctrl+C): end as the close button does, keeping the window's place.
        bool ended = false;
        void End(PosixSignalContext context) { context.Cancel = true; ended = true; }
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, End);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, End);
        while (true)
        {
            long frameStart = Stopwatch.GetTimestamp();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            bool stop = Volatile.Read(ref ended) || Raylib.WindowShouldClose() || world.QuitRequested || (options.Frames is int limit && frame >= limit);
            if (stop)
            {
                // Stopped before the last counted frame (closed, or the game quit): the picture is of the world as it was left.
                if (options.Screenshot is not null && options.ScreenshotAt is null && shotWritten is null) shotWritten = DrawFrame(world, capture: true);
                break;
            }

            int target = Math.Max(1, world.Time.TargetFrameRate);
            // Scripted play keeps tapping; a resting screen would not see its taps.
            if (autoplay is null && still.ShouldWait(world))
            {
                frame += still.Wait(world, target, options.Frames is int budget ? budget - frame : int.MaxValue, () => soundOutput?.Update(), () => Volatile.Read(ref ended) || world.QuitRequested);
                continue;
            }
            float dt = still.FrameTime(pacer.BeginFrame(frameStart, target), target);

            keeper.Update();
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            world.Screen.Width = width;
            world.Screen.Height = height;
            world.Screen.Dpi = 96f * MathF.Max(1f, Raylib.GetWindowScaleDPI().X);
            FeedInput(world, height);

            world.Step(Math.Min(dt, MaxFrameTime));
            if (frame < 3) StartTrace.Mark($"frame {frame} stepped");

            bool capture = shotWritten is null && options.TakesShotAt(frame, world.Time.Elapsed);
            bool written = DrawFrame(world, capture);
            if (capture) shotWritten = written;
            still.FrameDrawn(world);
            StartTrace.Frame(frame);
            stats?.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);

            soundOutput?.Update();
            JitProfile.Tick();
            if (trims.Due(world.Scenes.ActiveScene)) nativeHeap.TrimSoon();
            garbage.CollectIfDue();
            frame++;
            FramePacer.WaitUntil(FramePacer.NextFrameDue(frameStart, target));
        }
        StartTrace.Mark("last frame done");
        bool statsWritten = stats is null || ((options.FrameStats is null || stats.Write(options.FrameStats)) & (options.FrameTimes is null || stats.WriteTimes(options.FrameTimes)));
        if (options.ScreenshotAt is double moment && shotWritten is null)
        {
            Log.Error($"The run ended at {world.Time.Elapsed:0.##} s of game time, before the screenshot's moment ({moment:0.##} s): no screenshot was taken.");
            return 1;
        }
        return shotWritten == false || !statsWritten ? 1 : 0;
    }

    /// <summary>Draws the world once; with <paramref name="capture"/> also writes the picture. False when that failed.</summary>
    bool DrawFrame(GameWorld world, bool capture)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        fonts.Refresh();
        boldFonts?.Refresh();
        Raylib.BeginDrawing();
        post.Prepare(SceneRenderer.MainCamera(world));
        frameWorld = world;
        scene.Plan(world, width, height);
        var sceneTarget = sampling.Follow(WindowQuality.AntiAliasing(world.Settings));
        // Saving power, the kept backdrop has no use; it is drawn afresh when the world is multisampled again.
        if (sceneTarget is null)
        {
            backdrop.Release();
            still.Prepare();
        }
        // Multisampled, the backdrop is kept apart at one sample a pixel and the world laid over it.
        bool layered = sceneTarget is not null && scene.HasBackdrop && post.CanLayOver(sceneTarget.Samples);
        if (layered) scene.DrawBackdrop(world, backdrop, width, height);
        bool offWindow = sceneTarget?.Begin(width, height, scene.DepthNarrowed) == true;
        layered &= offWindow;
        scene.Draw(world, drawEffects, layered);
        if (offWindow) SceneTarget.End();
        post.Apply(width, height, offWindow ? sceneTarget!.Framebuffer : 0, layered ? backdrop.Texture : null,
            offWindow ? (sceneTarget!.ColorTexture, sceneTarget.Samples) : default);
        ui.Draw(world, height);
        bool ok = !capture || Capture(options.Screenshot!);
        still.BeforeFrameEnds(world);
        Raylib.EndDrawing();
        return ok;
    }

    void FeedInput(GameWorld world, int height)
    {
        if (autoplay is not null)
        {
            // Scripted play owns the pointer, focused or not: its taps take the player's own path.
            var tap = autoplay.Next(world, height);
            pointer.Feed(world.Input, tap with { BackKey = Raylib.IsWindowFocused() && Raylib.IsKeyPressed(KeyboardKey.Escape) }, height);
            return;
        }
        if (!Raylib.IsWindowFocused()) { pointer.Cancel(world.Input); world.Input.BackPressed = false; return; }
        bool down;
        Vector2 position;
        if (Raylib.GetTouchPointCount() > 0) { down = true; position = Raylib.GetTouchPosition(0); }
        else { down = Raylib.IsMouseButtonDown(MouseButton.Left); position = Raylib.GetMousePosition(); }
        pointer.Feed(world.Input, new PointerSample(down, position, Raylib.IsKeyPressed(KeyboardKey.Escape)), height);
        KeyboardReader.Feed(world.Input);
    }

    /// <summary>Reads back what has been drawn of this frame and writes it as a PNG; false (and one error line) when it could not be written.</summary>
    static bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not make the screenshot's folder for {path}: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, path)) return true;
            Log.Error($"Could not write the screenshot to {path}.");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Keeps the window's place, closes the sound and the window. The host is made once a run and
    /// closed as the program ends, so the pictures, meshes and shaders are not freed one by one
    /// (about 6 ms on a software renderer): they go with the window's graphics context, their
    /// copies in memory with the process.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        keeper.Save();
        StartTrace.Mark("window place kept");
        soundOutput?.Dispose();
        StartTrace.Mark("sound closed");
        still.Dispose();
        // Written while the window closes; not earlier, since the methods of the end were compiled ahead with the record's playing, which stopping it stops.
        JitProfile.EndSoon();
        Raylib.CloseWindow();
        StartTrace.Mark("window closed");
    }
}
