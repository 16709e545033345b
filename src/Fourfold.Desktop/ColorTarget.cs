using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// Render targets for flat picture passes. The library's own render texture carries a depth
/// buffer as large as its picture; passes that only copy and blur pictures never test depth, so
/// theirs would be memory spent for nothing (at full window size, as much again as the picture).
/// </summary>
public static unsafe class ColorTarget
{
    /// <summary>A target of one RGBA picture and no depth buffer; the library's usual target when the driver refuses that.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return Raylib.LoadRenderTexture(width, height);
        uint picture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, picture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = picture != 0 && Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            if (picture != 0) Rlgl.UnloadTexture(picture);
            Rlgl.UnloadFramebuffer(framebuffer);
            return Raylib.LoadRenderTexture(width, height);
        }
        var texture = new Texture2D { Id = picture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return new RenderTexture2D { Id = framebuffer, Texture = texture, Depth = default };
    }
}
