using Fourfold.Engine.Core;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// One picture pass's shader program, compiled the first time a frame asks for it. A software
/// renderer keeps about a megabyte of compiled code and state for every program it has linked and
/// takes milliseconds to link one, while a window draws with only a few of the variants it may
/// need (by what the picture lies over and how it is read); so none is built ahead of its use.
/// </summary>
public sealed class PassProgram
{
    readonly string vertex, fragment, warning;
    readonly string[] uniforms;
    readonly int[] locations;
    Shader shader;
    bool tried, ready;

    /// <param name="warning">Written once when the program does not build.</param>
    /// <param name="uniforms">The uniforms whose places <see cref="Location"/> gives, by index.</param>
    public PassProgram(string vertex, string fragment, string warning, params string[] uniforms)
    {
        this.vertex = vertex;
        this.fragment = fragment;
        this.warning = warning;
        this.uniforms = uniforms;
        locations = new int[uniforms.Length];
    }

    public Shader Shader => shader;

    /// <summary>Whether the program can be drawn with; built on the first ask, and the answer kept.</summary>
    public bool Ready()
    {
        if (tried) return ready;
        tried = true;
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // A program that fails to build comes back as the library's default one, which draws without the effect.
        ready = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!ready)
        {
            Log.Warning(warning);
            return false;
        }
        for (int i = 0; i < uniforms.Length; i++) locations[i] = Raylib.GetShaderLocation(shader, uniforms[i]);
        return true;
    }

    /// <summary>The place of the uniform named at <paramref name="index"/> when the program was made.</summary>
    public int Location(int index) => locations[index];

    /// <summary>Frees a built program; the next <see cref="Ready"/> builds it again.</summary>
    public void Unload()
    {
        if (ready) Raylib.UnloadShader(shader);
        shader = default;
        tried = ready = false;
    }
}
