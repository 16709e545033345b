using System.Numerics;
using System.Runtime.InteropServices;
using Fourfold.Engine.Core;
using Fourfold.Engine.Rendering;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// Camera image effects. The 3D picture is resolved into a plain texture of the window's size (from
/// the multisampled target it was drawn into, or from the window itself) and each effect draws its
/// result onto the window, in the order the components were added; a picture drawn off the window
/// with no effect to apply is copied onto it. Known shaders: "Glitch" (reads "_Intensity",
/// "displace", "scale"; the material's texture is the displacement map) replaces the picture by a
/// displaced copy; "Bloom" or "Glow" (reads "_Intensity", default 1, and "_Threshold", default
/// 0.7; the material's colour tints the light) takes the bright parts at a quarter of the size,
/// blurs them and adds them to the picture. Effects of other shaders are passed over. A multisampled
/// picture that goes first through the glow, or only over the backdrop, is read sample by sample by
/// those passes themselves: on a software renderer the resolved copy is a whole extra pass, and
/// its window-sized texture is then not made at all.
/// </summary>
public sealed unsafe class PostEffects : IDisposable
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

    // Quarter size: four bilinear taps cover the 4 × 4 window pixels under each quarter pixel, so
    // thin bright edges are averaged in rather than caught or missed from frame to frame.
    const string BrightShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        //PICTURE
        uniform vec2 texel;
        uniform float _Threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = picture(fragTexCoord + texel * vec2(-1.0, -1.0))
                   + picture(fragTexCoord + texel * vec2(1.0, -1.0))
                   + picture(fragTexCoord + texel * vec2(-1.0, 1.0))
                   + picture(fragTexCoord + texel * vec2(1.0, 1.0));
            c *= 0.25;
            float l = max(c.r, max(c.g, c.b));
            finalColor = vec4(c * clamp((l - _Threshold) / max(1.0 - _Threshold, 0.001), 0.0, 1.0), 1.0);
        }
        """;

    // Nine-tap Gaussian in five bilinear fetches, along one direction.
    const string BlurShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270270;
            c += texture(texture0, fragTexCoord + step * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragTexCoord - step * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragTexCoord + step * 3.2307692308).rgb * 0.0702702703;
            c += texture(texture0, fragTexCoord - step * 3.2307692308).rgb * 0.0702702703;
            finalColor = vec4(c, 1.0);
        }
        """;

    // The picture and its blurred light in one pass: each window pixel is written once, never blended.
    const string GlowShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        //PICTURE
        uniform sampler2D light;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(picture(fragTexCoord) + texture(light, fragTexCoord).rgb * fragColor.rgb, 1.0);
        }
        """;

    // The layer laid over the kept backdrop, when no effect does it on the way.
    const string ComposeShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        //PICTURE
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(picture(fragTexCoord), 1.0);
        }
        """;

    // A pass reads the picture itself, or a layer (premultiplied, its alpha the share of the
    // backdrop it hides) and the backdrop under it.
    const string PictureItself = "vec3 picture(vec2 uv) { return texture(texture0, uv).rgb; }";
    const string PictureOverBackdrop = """
        uniform sampler2D backdrop;
        vec3 picture(vec2 uv) { vec4 l = texture(texture0, uv); return l.rgb + texture(backdrop, uv).rgb * (1.0 - l.a); }
        """;

    // Read straight from the multisampled picture, each pixel the mean of its samples: no resolved copy is made first.
    // The backdrop, of the same size and unfiltered, is read by the same pixel: a fetch by address costs a software
    // renderer less than a lookup by coordinates, and gives the same texel.
    const string SamplesOfLayer = """
        uniform sampler2DMS scene;
        //SAMPLES
        vec4 layerAt(ivec2 p) { vec4 s = vec4(0.0); for (int i = 0; i < samples; i++) s += texelFetch(scene, p, i); return s / float(samples); }
        """;
    const string SampledItself = SamplesOfLayer + "vec3 picture(vec2 uv) { return layerAt(ivec2(uv * vec2(textureSize(scene)))).rgb; }";
    const string SampledOverBackdrop = SamplesOfLayer + """
        uniform sampler2D backdrop;
        vec3 picture(vec2 uv) { ivec2 p = ivec2(uv * vec2(textureSize(scene))); vec4 l = layerAt(p); return l.rgb + texelFetch(backdrop, p, 0).rgb * (1.0 - l.a); }
        """;

    // The bright parts straight from the multisampled picture: every one of the 4 × 4 window pixels
    // under a quarter pixel counts, each by one of its samples (in turn), which the blur after evens out.
    const string SampledBrightShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2DMS scene;
        //SAMPLES
        //BACKDROP
        uniform float _Threshold;
        out vec4 finalColor;
        void main()
        {
            ivec2 size = textureSize(scene);
            ivec2 centre = ivec2(fragTexCoord * vec2(size));
            vec3 c = vec3(0.0);
            for (int y = -2; y < 2; y++)
                for (int x = -2; x < 2; x++)
                {
                    ivec2 p = clamp(centre + ivec2(x, y), ivec2(0), size - 1);
                    vec4 l = texelFetch(scene, p, (x + 2 + 3 * (y + 2)) % samples);
                    c += l.rgb //UNDER
                    ;
                }
            c *= 1.0 / 16.0;
            float l = max(c.r, max(c.g, c.b));
            finalColor = vec4(c * clamp((l - _Threshold) / max(1.0 - _Threshold, 0.001), 0.0, 1.0), 1.0);
        }
        """;

    static string SampledBright(bool overBackdrop) => SampledBrightShader
        .Replace("//BACKDROP", overBackdrop ? "uniform sampler2D backdrop;" : "", StringComparison.Ordinal)
        .Replace("//UNDER", overBackdrop ? "+ texelFetch(backdrop, p, 0).rgb * (1.0 - l.a)" : "", StringComparison.Ordinal);

    static string Sampled(string shader, bool overBackdrop) => shader.Replace("//PICTURE", overBackdrop ? SampledOverBackdrop : SampledItself, StringComparison.Ordinal);

    // The sample count is built in, not passed: the loops over samples then unroll, and each fetch
    // names its sample outright, which a software renderer runs several times faster than a sample
    // chosen while the shader runs.
    static string WithSamples(string shader, int samples) =>
        shader.Replace("//SAMPLES", "const int samples = " + samples.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";", StringComparison.Ordinal);

    static string Reading(string shader, bool overBackdrop) => shader.Replace("//PICTURE", overBackdrop ? PictureOverBackdrop : PictureItself, StringComparison.Ordinal);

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

    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    // The binding's blit takes no arguments; the library's own function takes the two rectangles and the buffers.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    readonly TextureCache textures;
    readonly List<(CameraEffect effect, Kind kind)> chain = new();
    Shader glitch, blur, compose;
    // Each by whether it reads a layer over the backdrop (1) or a picture (0).
    readonly Shader[] bright = new Shader[2], glow = new Shader[2];
    readonly int[] thresholdLoc = new int[2], brightTexelLoc = new int[2], lightLoc = new int[2], brightBackdropLoc = new int[2], glowBackdropLoc = new int[2];
    int composeBackdropLoc;
    // The same passes reading the multisampled picture itself: [0] the bright parts, [1] the glow added, [2] the layer laid over; each by over (1) or not (0).
    readonly Shader[,] sampled = new Shader[3, 2];
    readonly int[,] sampledSceneLoc = new int[3, 2], sampledBackdropLoc = new int[3, 2], sampledThresholdLoc = new int[3, 2], sampledLightLoc = new int[3, 2];
    bool sampledReady, sampledTried;
    int sampledSamples;
    // The multisampled picture the next pass reads in place of the resolved one; 0 once it has been read.
    uint direct;
    const int SceneUnit = 7;
    bool glitchReady, bloomReady, composeReady, glitchTried, bloomTried, composeTried;
    int intensityLoc, displaceLoc, scaleLoc, seedLoc, mapLoc, useMapLoc;
    int blurStepLoc;
    RenderTexture2D resolved, quarter, spare;
    int targetW, targetH, quarterW, quarterH;
    int frame, idleFrames;

    /// <summary>Frames the window-sized targets are kept without an effect or a picture to resolve: through an undo's short glitch and the next, not for good.</summary>
    public const int KeepIdleFrames = 120;

    public PostEffects(TextureCache textures) => this.textures = textures;

    // Each kind's shaders are built when an effect of that kind first shows: a window that never
    // glitches or glows (power saving has no glow) does not keep their compiled programs.
    bool GlitchReady()
    {
        if (glitchTried) return glitchReady;
        glitchTried = true;
        glitch = Raylib.LoadShaderFromMemory(PassVertex, GlitchShader);
        glitchReady = Usable(glitch);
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
        return glitchReady;
    }

    bool BloomReady()
    {
        if (bloomTried) return bloomReady;
        bloomTried = true;
        blur = Raylib.LoadShaderFromMemory(PassVertex, BlurShader);
        bloomReady = Usable(blur);
        for (int over = 0; over < 2; over++)
        {
            bright[over] = Raylib.LoadShaderFromMemory(PassVertex, Reading(BrightShader, over == 1));
            glow[over] = Raylib.LoadShaderFromMemory(PassVertex, Reading(GlowShader, over == 1));
            bloomReady &= Usable(bright[over]) && Usable(glow[over]);
        }
        if (bloomReady)
        {
            blurStepLoc = Raylib.GetShaderLocation(blur, "step");
            for (int over = 0; over < 2; over++)
            {
                thresholdLoc[over] = Raylib.GetShaderLocation(bright[over], "_Threshold");
                brightTexelLoc[over] = Raylib.GetShaderLocation(bright[over], "texel");
                brightBackdropLoc[over] = Raylib.GetShaderLocation(bright[over], "backdrop");
                lightLoc[over] = Raylib.GetShaderLocation(glow[over], "light");
                glowBackdropLoc[over] = Raylib.GetShaderLocation(glow[over], "backdrop");
            }
        }
        else Log.Warning("The bloom effect's shaders did not build; the picture is shown without it.");
        return bloomReady;
    }

    /// <summary>Whether a layer drawn over a kept backdrop can be brought to the window; its shader is built on the first ask.</summary>
    public bool CanLayOver()
    {
        if (composeTried) return composeReady;
        composeTried = true;
        compose = Raylib.LoadShaderFromMemory(PassVertex, Reading(ComposeShader, true));
        composeReady = Usable(compose);
        if (composeReady) composeBackdropLoc = Raylib.GetShaderLocation(compose, "backdrop");
        else Log.Warning("The shader laying the world over its backdrop did not build; the backdrop is drawn with the world.");
        return composeReady;
    }

    bool SampledReady(int samples)
    {
        if (sampledTried && sampledSamples == samples) return sampledReady;
        UnloadSampled();
        sampledTried = true;
        sampledSamples = samples;
        sampledReady = true;
        for (int over = 0; over < 2; over++)
        {
            sampled[0, over] = Raylib.LoadShaderFromMemory(PassVertex, WithSamples(SampledBright(over == 1), samples));
            sampled[1, over] = Raylib.LoadShaderFromMemory(PassVertex, WithSamples(Sampled(GlowShader, over == 1), samples));
            sampled[2, over] = Raylib.LoadShaderFromMemory(PassVertex, WithSamples(Sampled(ComposeShader, over == 1), samples));
            for (int k = 0; k < 3; k++)
            {
                var sh = sampled[k, over];
                sampledReady &= Usable(sh);
                sampledSceneLoc[k, over] = Raylib.GetShaderLocation(sh, "scene");
                sampledBackdropLoc[k, over] = Raylib.GetShaderLocation(sh, "backdrop");
                sampledThresholdLoc[k, over] = Raylib.GetShaderLocation(sh, "_Threshold");
                sampledLightLoc[k, over] = Raylib.GetShaderLocation(sh, "light");
            }
        }
        if (!sampledReady) Log.Warning("The shaders reading the multisampled picture did not build; it is resolved first.");
        return sampledReady;
    }

    /// <summary>Binds the multisampled picture for shader <paramref name="kind"/>; call inside its shader mode.</summary>
    void BindSampled(int kind, int over)
    {
        var sh = sampled[kind, over];
        Raylib.SetShaderValue(sh, sampledSceneLoc[kind, over], SceneUnit, ShaderUniformDataType.Int);
        GlEntryPoints.ActiveTexture(GlEntryPoints.TextureUnit0 + SceneUnit);
        GlEntryPoints.BindTexture(GlEntryPoints.Texture2DMultisample, direct);
        GlEntryPoints.ActiveTexture(GlEntryPoints.TextureUnit0);
    }

    static void UnbindSampled()
    {
        GlEntryPoints.ActiveTexture(GlEntryPoints.TextureUnit0 + SceneUnit);
        GlEntryPoints.BindTexture(GlEntryPoints.Texture2DMultisample, 0);
        GlEntryPoints.ActiveTexture(GlEntryPoints.TextureUnit0);
    }

    static bool Usable(Shader s) => Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Which effect a shader name asks for, or null for one this window does not know.</summary>
    internal static string? KindOf(string shader) =>
        shader.Contains("Glitch", StringComparison.OrdinalIgnoreCase) ? "Glitch"
        : shader.Contains("Bloom", StringComparison.OrdinalIgnoreCase) || shader.Contains("Glow", StringComparison.OrdinalIgnoreCase) ? "Bloom"
        : null;

    /// <summary>Collects the camera's effects for this frame; false when there are none to apply.</summary>
    public bool Prepare(Fourfold.Engine.Rendering.Camera? camera)
    {
        chain.Clear();
        if (camera is null) return false;
        // By index: a walk through the list's interface boxes its enumerator every frame where the runtime does not see through it.
        var components = camera.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not CameraEffect e || !e.IsActiveAndEnabled) continue;
            switch (KindOf(e.Material.Shader))
            {
                case "Glitch" when GlitchReady(): chain.Add((e, Kind.Glitch)); break;
                case "Bloom" when BloomReady(): chain.Add((e, Kind.Bloom)); break;
            }
        }
        return chain.Count > 0;
    }

    /// <summary>
    /// Brings the world's picture to the window through the effects collected by <see cref="Prepare"/>;
    /// call after the 3D world is drawn. <paramref name="picture"/> is the framebuffer the world was
    /// drawn into, 0 for the window itself; with <paramref name="backdrop"/> that picture is a layer
    /// to be laid over the backdrop's (see <see cref="LayerBlending"/>).
    /// </summary>
    /// <param name="samples">
    /// The multisampled colour texture of <paramref name="picture"/> and its sample count, when the
    /// first pass may read it directly instead of a resolved copy.
    /// </param>
    public void Apply(int width, int height, uint picture = 0, Texture2D? backdrop = null, (uint texture, int count) samples = default)
    {
        if ((chain.Count == 0 && picture == 0) || width <= 0 || height <= 0)
        {
            if (quarter.Id != 0 && ++idleFrames > KeepIdleFrames) Release();
            return;
        }
        idleFrames = 0;
        Targets(width, height);
        // Where the picture stands before each effect: on the window, or resolved (over the backdrop, if any).
        bool onWindow = picture == 0;
        Texture2D? under = null;
        direct = 0;
        if (!onWindow)
        {
            bool bloomFirst = chain.Count > 0 && chain[0].kind == Kind.Bloom;
            if (samples.texture != 0 && (backdrop is not null || bloomFirst) && SampledReady(samples.count)) direct = samples.texture;
            else Resolve(picture);
            if (backdrop is { } b && !bloomFirst) { Compose(b); onWindow = true; }
            else if (backdrop is null && chain.Count == 0) { Copy(resolved.Id, 0); return; }
            else under = backdrop;
        }
        for (int i = 0; i < chain.Count; i++)
        {
            var (effect, kind) = chain[i];
            try { effect.OnRenderImage(); }
            catch (Exception e) { Log.Error($"{effect.GetType().Name} failed before drawing: {e}"); }
            if (onWindow) Resolve(0);
            if (kind == Kind.Glitch) DrawGlitch(effect.Material);
            else DrawBloom(effect.Material, under);
            under = null;
            onWindow = true;
        }
    }

    /// <summary>The resolved layer laid over the backdrop, onto the window.</summary>
    void Compose(Texture2D backdrop)
    {
        var shader = direct != 0 ? sampled[2, 1] : compose;
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValueTexture(shader, direct != 0 ? sampledBackdropLoc[2, 1] : composeBackdropLoc, backdrop);
        if (direct != 0) BindSampled(2, 1);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(Picture, new Rectangle(0, 0, targetW, -targetH), new Rectangle(0, 0, targetW, targetH), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        EndDirect();
    }

    /// <summary>
    /// What a window-sized pass draws with: the resolved picture, or, while the passes read the
    /// multisampled one themselves, a stand-in of the same size (the quad and its coordinates come
    /// out the same), so the resolved picture is never made where nothing reads it.
    /// </summary>
    Texture2D Picture => direct != 0
        ? new Texture2D { Id = textures.White.Id, Width = targetW, Height = targetH, Mipmaps = 1, Format = textures.White.Format }
        : resolved.Texture;

    void EndDirect()
    {
        if (direct == 0) return;
        UnbindSampled();
        direct = 0;
    }

    /// <summary>The picture in <paramref name="source"/> (multisampled or not), resolved into <see cref="resolved"/>.</summary>
    void Resolve(uint source)
    {
        if (resolved.Id == 0)
        {
            resolved = ColorTarget.Load(targetW, targetH);
            Raylib.SetTextureFilter(resolved.Texture, TextureFilter.Bilinear);
        }
        Copy(source, resolved.Id);
    }

    void Copy(uint from, uint to)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        Blit(0, 0, targetW, targetH, 0, 0, targetW, targetH, (int)ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    void Targets(int width, int height)
    {
        if (targetW == width && targetH == height && quarter.Id != 0) return;
        Release();
        targetW = width; targetH = height;
        quarterW = Math.Max(1, width / 4); quarterH = Math.Max(1, height / 4);
        quarter = ColorTarget.Load(quarterW, quarterH);
        spare = ColorTarget.Load(quarterW, quarterH);
        // Made again after every pause in the effects: set one by one, with no list to allocate.
        Raylib.SetTextureFilter(quarter.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(spare.Texture, TextureFilter.Bilinear);
    }

    void DrawGlitch(Fourfold.Engine.Rendering.Material m)
    {
        Raylib.SetShaderValue(glitch, intensityLoc, m.GetFloat("_Intensity"), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(glitch, displaceLoc, m.GetFloat("displace"), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(glitch, scaleLoc, m.HasProperty("scale") ? m.GetFloat("scale") : 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(glitch, seedLoc, (frame++ % 977) / 977f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(glitch, useMapLoc, m.Texture is not null ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(glitch);
        if (m.Texture is not null) Raylib.SetShaderValueTexture(glitch, mapLoc, textures.Get(m.Texture));
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first.
        Raylib.DrawTextureRec(resolved.Texture, new Rectangle(0, 0, targetW, -targetH), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    /// <param name="under">The backdrop the resolved layer lies over; null when it is the whole picture.</param>
    void DrawBloom(Fourfold.Engine.Rendering.Material m, Texture2D? under)
    {
        int o = under is null ? 0 : 1;
        float threshold = m.HasProperty("_Threshold") ? m.GetFloat("_Threshold") : 0.7f;
        float intensity = m.HasProperty("_Intensity") ? m.GetFloat("_Intensity") : 1f;
        var quarterRect = new Rectangle(0, 0, quarterW, quarterH);

        Raylib.BeginTextureMode(quarter);
        if (direct != 0)
        {
            Raylib.SetShaderValue(sampled[0, o], sampledThresholdLoc[0, o], threshold, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(sampled[0, o]);
            if (under is { } sb) Raylib.SetShaderValueTexture(sampled[0, o], sampledBackdropLoc[0, o], sb);
            BindSampled(0, o);
        }
        else
        {
            Raylib.SetShaderValue(bright[o], thresholdLoc[o], threshold, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(bright[o], brightTexelLoc[o], new Vector2(1f / targetW, 1f / targetH), ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(bright[o]);
            if (under is { } b) Raylib.SetShaderValueTexture(bright[o], brightBackdropLoc[o], b);
        }
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(Picture, new Rectangle(0, 0, targetW, -targetH), quarterRect, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        BlurPass(quarter, spare, new Vector2(1f / quarterW, 0f));
        BlurPass(spare, quarter, new Vector2(0f, 1f / quarterH));
        Rlgl.EnableColorBlend();

        // Added to the picture over the whole window, tinted by the material's colour.
        var tint = m.Color;
        var add = new Raylib_cs.Color(ColorMath.ToByte(tint.R * intensity), ColorMath.ToByte(tint.G * intensity), ColorMath.ToByte(tint.B * intensity), (byte)255);
        var g = direct != 0 ? sampled[1, o] : glow[o];
        Raylib.BeginShaderMode(g);
        Raylib.SetShaderValueTexture(g, direct != 0 ? sampledLightLoc[1, o] : lightLoc[o], quarter.Texture);
        if (under is { } u) Raylib.SetShaderValueTexture(g, direct != 0 ? sampledBackdropLoc[1, o] : glowBackdropLoc[o], u);
        if (direct != 0) BindSampled(1, o);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(Picture, new Rectangle(0, 0, targetW, -targetH), new Rectangle(0, 0, targetW, targetH), Vector2.Zero, 0f, add);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        EndDirect();
    }

    void BlurPass(RenderTexture2D from, RenderTexture2D to, Vector2 step)
    {
        Raylib.BeginTextureMode(to);
        Raylib.SetShaderValue(blur, blurStepLoc, step, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(blur);
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(from.Texture, new Rectangle(0, 0, quarterW, -quarterH), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    void Release()
    {
        if (resolved.Id != 0) Raylib.UnloadRenderTexture(resolved);
        if (quarter.Id != 0) Raylib.UnloadRenderTexture(quarter);
        if (spare.Id != 0) Raylib.UnloadRenderTexture(spare);
        resolved = quarter = spare = default;
    }

    void UnloadSampled()
    {
        // Those that did not build are the library's default shader, which is not ours to unload.
        foreach (var sh in sampled) if (sh.Id != 0 && Usable(sh)) Raylib.UnloadShader(sh);
        Array.Clear(sampled);
        sampledReady = sampledTried = false;
    }

    public void Dispose()
    {
        Release();
        if (glitchReady) Raylib.UnloadShader(glitch);
        if (bloomReady)
        {
            Raylib.UnloadShader(blur);
            for (int over = 0; over < 2; over++) { Raylib.UnloadShader(bright[over]); Raylib.UnloadShader(glow[over]); }
        }
        if (composeReady) Raylib.UnloadShader(compose);
        UnloadSampled();
        composeReady = false;
        glitchReady = bloomReady = false;
    }
}
