using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Rendering;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// Camera image effects: when the main camera carries enabled effects the window knows, the 3D
/// picture is drawn into an off-screen texture and then through each effect's shader in the order
/// the components were added, the last one onto the window. Known shaders: "Glitch" (reads
/// "_Intensity", "displace", "scale"; the material's texture is the displacement map) and "Bloom"
/// or "Glow" (reads "_Intensity", default 1, and "_Threshold", default 0.7). Effects of other
/// shaders are passed over.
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

    const string BloomShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float _Intensity;
        uniform float _Threshold;
        out vec4 finalColor;
        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            float l = max(c.r, max(c.g, c.b));
            return c * clamp((l - _Threshold) / max(1.0 - _Threshold, 0.001), 0.0, 1.0);
        }
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord);
            vec3 glow = vec3(0.0);
            float total = 0.0;
            for (int x = -2; x <= 2; x++)
            for (int y = -2; y <= 2; y++)
            {
                float w = exp(-float(x * x + y * y) / 3.0);
                glow += bright(fragTexCoord + vec2(x, y) * texel * 4.0) * w;
                total += w;
            }
            // The picture is opaque: see-through shapes left partial alpha in it, which must not let the window show through.
            finalColor = vec4(base.rgb + glow / total * _Intensity, 1.0) * fragColor;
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
            finalColor = vec4(c.rgb, 1.0) * fragColor;
        }
        """;

    enum Kind { Glitch, Bloom }

    readonly TextureCache textures;
    readonly List<(CameraEffect effect, Kind kind)> chain = new();
    Shader glitch, bloom;
    bool glitchReady, bloomReady;
    int intensityLoc, displaceLoc, scaleLoc, seedLoc, mapLoc, useMapLoc;
    int bloomIntensityLoc, bloomThresholdLoc, bloomTexelLoc;
    RenderTexture2D first, second;
    int targetW, targetH;
    int frame;

    public PostEffects(TextureCache textures)
    {
        this.textures = textures;
        glitch = Raylib.LoadShaderFromMemory(PassVertex, GlitchShader);
        glitchReady = Raylib.IsShaderValid(glitch) && glitch.Id != Rlgl.GetShaderIdDefault();
        if (glitchReady)
        {
            intensityLoc = Raylib.GetShaderLocation(glitch, "_Intensity");
            displaceLoc = Raylib.GetShaderLocation(glitch, "displace");
            scaleLoc = Raylib.GetShaderLocation(glitch, "scale");
            seedLoc = Raylib.GetShaderLocation(glitch, "seed");
            mapLoc = Raylib.GetShaderLocation(glitch, "displacementMap");
            useMapLoc = Raylib.GetShaderLocation(glitch, "useMap");
        }
        else Log.Warning("The glitch effect's shader did not build; the picture is shown without it.");

        bloom = Raylib.LoadShaderFromMemory(PassVertex, BloomShader);
        bloomReady = Raylib.IsShaderValid(bloom) && bloom.Id != Rlgl.GetShaderIdDefault();
        if (bloomReady)
        {
            bloomIntensityLoc = Raylib.GetShaderLocation(bloom, "_Intensity");
            bloomThresholdLoc = Raylib.GetShaderLocation(bloom, "_Threshold");
            bloomTexelLoc = Raylib.GetShaderLocation(bloom, "texel");
        }
        else Log.Warning("The bloom effect's shader did not build; the picture is shown without it.");
    }

    /// <summary>Which effect a shader name asks for, or null for one this window does not know.</summary>
    internal static string? KindOf(string shader) =>
        shader.Contains("Glitch", StringComparison.OrdinalIgnoreCase) ? "Glitch"
        : shader.Contains("Bloom", StringComparison.OrdinalIgnoreCase) || shader.Contains("Glow", StringComparison.OrdinalIgnoreCase) ? "Bloom"
        : null;

    /// <summary>Collects the camera's effects for this frame; false when the frame goes straight to the window.</summary>
    public bool Prepare(Fourfold.Engine.Rendering.Camera? camera)
    {
        chain.Clear();
        if (camera is null) return false;
        foreach (var effect in camera.gameObject.GetComponents<CameraEffect>())
        {
            if (!effect.isActiveAndEnabled) continue;
            switch (KindOf(effect.material.shader))
            {
                case "Glitch" when glitchReady: chain.Add((effect, Kind.Glitch)); break;
                case "Bloom" when bloomReady: chain.Add((effect, Kind.Bloom)); break;
            }
        }
        return chain.Count > 0;
    }

    /// <summary>Starts drawing into the off-screen picture (made again when the window's size changed).</summary>
    public void Begin(int width, int height)
    {
        if (targetW != width || targetH != height || first.Id == 0)
        {
            if (first.Id != 0) Raylib.UnloadRenderTexture(first);
            if (second.Id != 0) Raylib.UnloadRenderTexture(second);
            first = Raylib.LoadRenderTexture(width, height);
            second = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(first.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(second.Texture, TextureFilter.Bilinear);
            targetW = width; targetH = height;
        }
        Raylib.BeginTextureMode(first);
    }

    /// <summary>Ends the off-screen drawing and runs the picture through the effects, the last onto the window.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        var source = first;
        var spare = second;
        for (int i = 0; i < chain.Count; i++)
        {
            var (effect, kind) = chain[i];
            bool last = i == chain.Count - 1;
            try { effect.OnRenderImage(); }
            catch (Exception e) { Log.Error($"{effect.GetType().Name} failed before drawing: {e}"); }

            if (!last) { Raylib.BeginTextureMode(spare); Raylib.ClearBackground(Raylib_cs.Color.Black); }
            var shader = kind == Kind.Glitch ? glitch : bloom;
            if (kind == Kind.Glitch) SetGlitch(effect.material); else SetBloom(effect.material);
            Raylib.BeginShaderMode(shader);
            if (kind == Kind.Glitch && effect.material.texture is not null) Raylib.SetShaderValueTexture(glitch, mapLoc, textures.Get(effect.material.texture));
            // Off-screen pictures are stored upside down.
            Raylib.DrawTextureRec(source.Texture, new Rectangle(0, 0, targetW, -targetH), Vector2.Zero, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
            if (!last) { Raylib.EndTextureMode(); (source, spare) = (spare, source); }
        }
    }

    void SetGlitch(Fourfold.Engine.Rendering.Material m)
    {
        Raylib.SetShaderValue(glitch, intensityLoc, m.GetFloat("_Intensity"), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(glitch, displaceLoc, m.GetFloat("displace"), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(glitch, scaleLoc, m.HasProperty("scale") ? m.GetFloat("scale") : 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(glitch, seedLoc, (frame++ % 977) / 977f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(glitch, useMapLoc, m.texture is not null ? 1f : 0f, ShaderUniformDataType.Float);
    }

    void SetBloom(Fourfold.Engine.Rendering.Material m)
    {
        Raylib.SetShaderValue(bloom, bloomIntensityLoc, m.HasProperty("_Intensity") ? m.GetFloat("_Intensity") : 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(bloom, bloomThresholdLoc, m.HasProperty("_Threshold") ? m.GetFloat("_Threshold") : 0.7f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(bloom, bloomTexelLoc, new Vector2(1f / Math.Max(1, targetW), 1f / Math.Max(1, targetH)), ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        if (first.Id != 0) Raylib.UnloadRenderTexture(first);
        if (second.Id != 0) Raylib.UnloadRenderTexture(second);
        if (glitchReady) Raylib.UnloadShader(glitch);
        if (bloomReady) Raylib.UnloadShader(bloom);
        glitchReady = bloomReady = false;
    }
}
