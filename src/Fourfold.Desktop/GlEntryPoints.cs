using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// The few OpenGL calls the window needs that the library's own layer does not wrap (multisampled
/// render buffers, depth clamping, a texture's channel order). The library loads every OpenGL entry point when its window opens and keeps
/// each one in an exported pointer named after it ("glad_" and the call's name); reading those
/// pointers uses exactly the functions the library itself draws with, on every system it ships for.
/// </summary>
public static unsafe class GlEntryPoints
{
    public const int Renderbuffer = 0x8D41;
    public const int Rgba8 = 0x8058;
    public const int DepthComponent24 = 0x81A6;
    public const int MaxSamples = 0x8D57;
    public const int DepthComponent16 = 0x81A5;
    public const int Texture2DMultisample = 0x9100, Framebuffer = 0x8D40, ColorAttachment0 = 0x8CE0, TextureUnit0 = 0x84C0;
    public const int DepthClamp = 0x864F;
    const int Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

    public static delegate* unmanaged<int, uint*, void> GenRenderbuffers { get; private set; }
    public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers { get; private set; }
    public static delegate* unmanaged<int, uint, void> BindRenderbuffer { get; private set; }
    public static delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample { get; private set; }
    public static delegate* unmanaged<int, int*, void> GetIntegerv { get; private set; }
    public static delegate* unmanaged<int, uint*, void> GenTextures { get; private set; }
    public static delegate* unmanaged<int, uint, void> BindTexture { get; private set; }
    public static delegate* unmanaged<int, int, int, int, int, byte, void> TexImage2DMultisample { get; private set; }
    public static delegate* unmanaged<int, int, int, uint, int, void> FramebufferTexture2D { get; private set; }
    public static delegate* unmanaged<int, void> ActiveTexture { get; private set; }
    public static delegate* unmanaged<int, void> Enable { get; private set; }
    public static delegate* unmanaged<int, void> Disable { get; private set; }
    public static delegate* unmanaged<int, int, int*, void> TexParameteriv { get; private set; }

    /// <summary>Makes a one-channel texture read as white whose alpha is that channel.</summary>
    public static void ReadAsCoverage(uint texture)
    {
        int* swizzle = stackalloc int[] { One, One, One, Red };
        BindTexture(Texture2D, texture);
        TexParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
        BindTexture(Texture2D, 0);
    }

    /// <summary>Reads the pointers; call with the window open. False when one is missing.</summary>
    public static bool Load()
    {
        if (GenRenderbuffers != null) return true;
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library)) return false;
        nint Find(string name) =>
            NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) && slot != 0 ? *(nint*)slot : 0;
        nint gen = Find("glGenRenderbuffers"), delete = Find("glDeleteRenderbuffers"), bind = Find("glBindRenderbuffer");
        nint storage = Find("glRenderbufferStorageMultisample"), get = Find("glGetIntegerv");
        nint genTex = Find("glGenTextures"), bindTex = Find("glBindTexture"), image = Find("glTexImage2DMultisample");
        nint attach = Find("glFramebufferTexture2D"), unit = Find("glActiveTexture");
        nint enable = Find("glEnable"), disable = Find("glDisable"), parameter = Find("glTexParameteriv");
        if (gen == 0 || delete == 0 || bind == 0 || storage == 0 || get == 0) return false;
        if (genTex == 0 || bindTex == 0 || image == 0 || attach == 0 || unit == 0 || enable == 0 || disable == 0 || parameter == 0) return false;
        TexParameteriv = (delegate* unmanaged<int, int, int*, void>)parameter;
        Enable = (delegate* unmanaged<int, void>)enable;
        Disable = (delegate* unmanaged<int, void>)disable;
        GenTextures = (delegate* unmanaged<int, uint*, void>)genTex;
        BindTexture = (delegate* unmanaged<int, uint, void>)bindTex;
        TexImage2DMultisample = (delegate* unmanaged<int, int, int, int, int, byte, void>)image;
        FramebufferTexture2D = (delegate* unmanaged<int, int, int, uint, int, void>)attach;
        ActiveTexture = (delegate* unmanaged<int, void>)unit;
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)delete;
        BindRenderbuffer = (delegate* unmanaged<int, uint, void>)bind;
        RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)storage;
        GetIntegerv = (delegate* unmanaged<int, int*, void>)get;
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)gen;
        return true;
    }
}
