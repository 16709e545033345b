using Fourfold.Engine.Core;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// The anti-aliased picture of the 3D world. The window itself has one sample a pixel: the world
/// is drawn into this multisampled target and its samples are averaged once, by the pass bringing it
/// to the window, so what comes after it (the interface) is drawn on plain pixels and the buffer
/// swap has nothing left to resolve.
/// A software renderer pays for every sample it writes, so only the world, whose edges need it,
/// pays for four.
/// </summary>
public sealed unsafe class SceneTarget : IDisposable
{
    /// <summary>Samples a pixel asked for: what the window itself was given before.</summary>
    public const int WantedSamples = 4;

    readonly int samples;
    uint framebuffer, color, depth;
    int width, height, depthFormat;
    bool failed;

    SceneTarget(int samples) => this.samples = samples;

    /// <summary>A target, or null (after one warning) when the graphics driver offers no multisampling.</summary>
    public static SceneTarget? TryCreate()
    {
        if (!GlEntryPoints.Load())
        {
            Log.Warning("The graphics library does not show its multisampling calls; the world is drawn without anti-aliasing.");
            return null;
        }
        int most = 0;
        GlEntryPoints.GetIntegerv(GlEntryPoints.MaxSamples, &most);
        int samples = Math.Min(WantedSamples, most);
        if (samples < 2)
        {
            Log.Warning("The graphics driver offers no multisampling; the world is drawn without anti-aliasing.");
            return null;
        }
        return new SceneTarget(samples);
    }

    /// <summary>The framebuffer holding the picture, for the resolve that follows <see cref="End"/>.</summary>
    public uint Framebuffer => framebuffer;

    /// <summary>The multisampled colour, for passes that read its samples themselves.</summary>
    public uint ColorTexture => color;

    public int Samples => samples;

    /// <summary>
    /// Makes the target the place drawing goes, made or remade at the window's size; false when it
    /// could not be made, and the world is then drawn on the window as it is. With
    /// <paramref name="narrowDepth"/> (a depth range fitted to what is drawn) 16 bits of depth a
    /// sample are enough, and the target keeps no more.
    /// </summary>
    public bool Begin(int width, int height, bool narrowDepth = false)
    {
        int format = narrowDepth ? GlEntryPoints.DepthComponent16 : GlEntryPoints.DepthComponent24;
        if (width <= 0 || height <= 0 || !Ensure(width, height, format)) return false;
        Raylib.BeginTextureMode(new RenderTexture2D { Id = framebuffer, Texture = new Texture2D { Width = width, Height = height } });
        return true;
    }

    /// <summary>Back to drawing on the window.</summary>
    public static void End() => Raylib.EndTextureMode();

    bool Ensure(int w, int h, int format)
    {
        if (failed) return false;
        if (framebuffer != 0 && w == width && h == height && format == depthFormat) return true;
        Release();
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return Fail();
        uint c = 0;
        GlEntryPoints.GenTextures(1, &c);
        color = c;
        GlEntryPoints.BindTexture(GlEntryPoints.Texture2DMultisample, color);
        GlEntryPoints.TexImage2DMultisample(GlEntryPoints.Texture2DMultisample, samples, GlEntryPoints.Rgba8, w, h, 1);
        GlEntryPoints.BindTexture(GlEntryPoints.Texture2DMultisample, 0);
        depth = Storage(format, w, h);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.EnableFramebuffer(framebuffer);
        GlEntryPoints.FramebufferTexture2D(GlEntryPoints.Framebuffer, GlEntryPoints.ColorAttachment0, GlEntryPoints.Texture2DMultisample, color, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete) return Fail();
        width = w; height = h; depthFormat = format;
        return true;
    }

    uint Storage(int format, int w, int h)
    {
        uint id = 0;
        GlEntryPoints.GenRenderbuffers(1, &id);
        GlEntryPoints.BindRenderbuffer(GlEntryPoints.Renderbuffer, id);
        GlEntryPoints.RenderbufferStorageMultisample(GlEntryPoints.Renderbuffer, samples, format, w, h);
        GlEntryPoints.BindRenderbuffer(GlEntryPoints.Renderbuffer, 0);
        return id;
    }

    bool Fail()
    {
        Release();
        failed = true;
        Log.Warning("The multisampled picture could not be made; the world is drawn without anti-aliasing.");
        return false;
    }

    void Release()
    {
        // Unloading a framebuffer deletes its depth buffer with it; the colour texture is ours to delete.
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        else if (depth != 0) { uint d = depth; GlEntryPoints.DeleteRenderbuffers(1, &d); }
        if (color != 0) Rlgl.UnloadTexture(color);
        framebuffer = color = depth = 0;
        width = height = depthFormat = 0;
    }

    public void Dispose() => Release();
}
