using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Rendering;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// Camera image effects: when the main camera carries an enabled effect the window knows, the 3D
/// picture is drawn into an off-screen texture and then onto the window through the effect's
/// shader. Only the glitch is known; an effect of another shader is drawn as if absent.
/// </summary>
public sealed class PostEffects : IDisposable
{
    const string PassVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string GlitchShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D displacementMap;
        uniform float useMap;
        uniform float _Intensity;
        uniform float displace;
        uniform float scale;
        uniform float seed;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
        void main()
        {
            vec2 uv = fragTexCoord;
            float rows = 6.0 + 40.0 * clamp(scale, 0.0, 1.0);
            float band = floor(uv.y * rows);
            float n = useMap > 0.5 ? texture(displacementMap, vec2(seed, band / rows)).r : hash(vec2(band, seed));
            float shift = (n - 0.5) * 0.12 * displace;
            vec2 moved = vec2(fract(uv.x + shift), uv.y);
            float split = 0.005 * displace * (0.5 + _Intensity);
            vec4 c = texture(texture0, moved);
            c.r = texture(texture0, moved + vec2(split, 0.0)).r;
            c.b = texture(texture0, moved - vec2(split, 0.0)).b;
            finalColor = c * fragColor;
        }
        """;

    readonly TextureCache textures;
    Shader glitch;
    bool glitchReady;
    int intensityLoc, displaceLoc, scaleLoc, seedLoc, mapLoc, useMapLoc;
    RenderTexture2D target;
    int targetW, targetH;
    int frame;

    public PostEffects(TextureCache textures)
    {
        this.textures = textures;
        glitch = Raylib.LoadShaderFromMemory(PassVertex, GlitchShader);
        glitchReady = Raylib.IsShaderValid(glitch) && glitch.Id != Rlgl.GetShaderIdDefault();
        if (!glitchReady) { Log.Warning("The glitch effect's shader did not build; the picture is shown without it."); return; }
        intensityLoc = Raylib.GetShaderLocation(glitch, "_Intensity");
        displaceLoc = Raylib.GetShaderLocation(glitch, "displace");
        scaleLoc = Raylib.GetShaderLocation(glitch, "scale");
        seedLoc = Raylib.GetShaderLocation(glitch, "seed");
        mapLoc = Raylib.GetShaderLocation(glitch, "displacementMap");
        useMapLoc = Raylib.GetShaderLocation(glitch, "useMap");
    }

    /// <summary>The effect the frame should go through, or null to draw straight to the window.</summary>
    public CameraEffect? Active(Fourfold.Engine.Rendering.Camera? camera)
    {
        if (camera is null || !glitchReady) return null;
        foreach (var effect in camera.gameObject.GetComponents<CameraEffect>())
            if (effect.isActiveAndEnabled && effect.material.shader.Contains("Glitch", StringComparison.OrdinalIgnoreCase)) return effect;
        return null;
    }

    /// <summary>Starts drawing into the off-screen picture (made again when the window's size changed).</summary>
    public void Begin(int width, int height)
    {
        if (targetW != width || targetH != height || target.Id == 0)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            targetW = width; targetH = height;
        }
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends the off-screen drawing and puts the picture on the window through the effect.</summary>
    public void End(CameraEffect effect)
    {
        Raylib.EndTextureMode();
        try { effect.OnRenderImage(); }
        catch (Exception e) { Log.Error($"{effect.GetType().Name} failed before drawing: {e}"); }

        var m = effect.material;
        Raylib.SetShaderValue(glitch, intensityLoc, m.GetFloat("_Intensity"), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(glitch, displaceLoc, m.GetFloat("displace"), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(glitch, scaleLoc, m.HasProperty("scale") ? m.GetFloat("scale") : 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(glitch, seedLoc, (frame++ % 977) / 977f, ShaderUniformDataType.Float);
        bool useMap = m.texture is not null;
        Raylib.SetShaderValue(glitch, useMapLoc, useMap ? 1f : 0f, ShaderUniformDataType.Float);

        Raylib.BeginShaderMode(glitch);
        if (useMap) Raylib.SetShaderValueTexture(glitch, mapLoc, textures.Get(m.texture));
        // The off-screen picture is stored upside down.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, targetW, -targetH), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        if (glitchReady) Raylib.UnloadShader(glitch);
        glitchReady = false;
    }
}
