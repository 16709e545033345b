using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// A copy of the picture a resting window last drew, to show again without drawing the world. A
/// window system without a compositor forgets what a window showed once another window covered
/// it or it was unmapped, and the library tells the program nothing of it (it takes the window
/// system's redraw request itself); so a resting window shows its kept picture again now and then.
/// </summary>
public sealed class KeptFrame : IDisposable
{
    const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    // The binding's blit takes no arguments; the library's own function takes the two rectangles and the buffers.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    RenderTexture2D kept;
    int width, height;

    /// <summary>A picture is kept, of the window's present size.</summary>
    public bool Holding => kept.Id != 0 && width == Raylib.GetRenderWidth() && height == Raylib.GetRenderHeight();

    /// <summary>Copies what has been drawn of this frame (resolving the anti-aliasing); call before the frame ends.</summary>
    public void Keep() => Keep(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>
    /// Makes and copies into a picture of the window's size, then gives it back: the first calls
    /// into the library (and the garbage they make) are paid now, while the picture is only held
    /// once the window rests.
    /// </summary>
    public void Prepare()
    {
        Keep();
        Release();
    }

    void Keep(int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        if (kept.Id == 0 || w != width || h != height)
        {
            Release();
            // Only the picture is copied in: a depth buffer beside it would double what a rest holds.
            kept = ColorTarget.Load(w, h);
            width = w;
            height = h;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, kept.Id);
        Blit(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Shows the kept picture as a whole frame; false (nothing drawn) when none of this size is kept.</summary>
    public bool Present()
    {
        if (!Holding) return false;
        Raylib.BeginDrawing();
        // The texture is stored bottom row first: read upwards.
        Raylib.DrawTexturePro(kept.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
        return true;
    }

    void Release()
    {
        if (kept.Id != 0) Raylib.UnloadRenderTexture(kept);
        kept = default;
        width = height = 0;
    }

    public void Dispose() => Release();
}
