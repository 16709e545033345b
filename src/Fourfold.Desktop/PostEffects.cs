using System.Numerics;
using System.Runtime.InteropServices;
using Fourfold.Engine.Core;
using Fourfold.Engine.Rendering;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// Camera image effects, and the way the 3D picture reaches the window. Each effect draws its
/// result onto the window, in the order the components were added, from the picture resolved into
/// a plain texture of the window's size (from the multisampled target it was drawn into, or from the
/// window itself). Known shaders: "Glitch" (reads "_Intensity", "displace", "scale"; the material's
/// texture is the displacement map) replaces the picture by a displaced copy; "Bloom" or "Glow"
/// (reads "_Intensity", default 1, and "_Threshold", default 0.7; the material's colour tints the
/// light) takes the bright parts at a quarter of the size, blurs them and adds them to the picture.
/// Effects of other shaders are passed over. A multisampled picture that goes first through the
/// glow, only over the backdrop, or to the window with no effect at all, is read sample by sample by
/// the pass that takes it there: on a software renderer a resolved copy is a whole extra pass, and
/// its window-sized texture is then not made at all. Each pass's program is built when first drawn with.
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
    // The backdrop, kept smaller by a whole factor, is read by address too, at the pixel under this one: a fetch by
    // address costs a software renderer less than a lookup by coordinates.
    const string SamplesOfLayer = """
        uniform sampler2DMS scene;
        //SAMPLES
        vec4 layerAt(ivec2 p) { vec4 s = vec4(0.0); for (int i = 0; i < samples; i++) s += texelFetch(scene, p, i); return s / float(samples); }
        """;
    const string SampledItself = SamplesOfLayer + "vec3 picture(vec2 uv) { return layerAt(ivec2(uv * vec2(textureSize(scene)))).rgb; }";
    const string SampledOverBackdrop = SamplesOfLayer + """
        uniform sampler2D backdrop;
        vec3 picture(vec2 uv) { ivec2 p = ivec2(uv * vec2(textureSize(scene))); vec4 l = layerAt(p); return l.rgb + texelFetch(backdrop, p / backdropReduction, 0).rgb * (1.0 - l.a); }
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
        .Replace("//UNDER", overBackdrop ? "+ texelFetch(backdrop, p / backdropReduction, 0).rgb * (1.0 - l.a)" : "", StringComparison.Ordinal);

    static string Sampled(string shader, bool overBackdrop) => shader.Replace("//PICTURE", overBackdrop ? SampledOverBackdrop : SampledItself, StringComparison.Ordinal);

    // The sample count is built in, not passed: the loops over samples then unroll, and each fetch
    // names its sample outright, which a software renderer runs several times faster than a sample
    // chosen while the shader runs.
    static string WithSamples(string shader, int samples) =>
        shader.Replace("//SAMPLES", "const int samples = " + samples.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "; const int backdropReduction = " + BackdropImage.Reduction.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";", StringComparison.Ordinal);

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

    const string GlowWarning = "The bloom effect's shaders did not build; the picture is shown without it.";
    const string SampledWarning = "The shaders reading the multisampled picture did not build; it is resolved first.";

    // The uniforms each kind of pass reads, by the index its program gives their places at.
    const int GlitchIntensity = 0, GlitchDisplace = 1, GlitchScale = 2, GlitchSeed = 3, GlitchMap = 4, GlitchUseMap = 5;
    const int BrightThreshold = 0, BrightBackdrop = 1, BrightTexel = 2;
    const int GlowLight = 0, GlowBackdrop = 1;
    const int ComposeBackdrop = 0;
    const int SampledScene = 0, SampledBackdrop = 1, SampledThreshold = 2, SampledLight = 2;

    readonly TextureCache textures;
    readonly List<(CameraEffect effect, Kind kind)> chain = new();
    readonly PassProgram glitch = new(PassVertex, GlitchShader, "The glitch effect's shader did not build; the picture is shown without it.",
        "_Intensity", "displace", "scale", "seed", "displacementMap", "useMap");
    readonly PassProgram blur = new(PassVertex, BlurShader, GlowWarning, "step");
    readonly PassProgram compose = new(PassVertex, Reading(ComposeShader, true),
        "The shader laying the world over its backdrop did not build; the backdrop is drawn with the world.", "backdrop");
    // Each by whether it reads a layer over the backdrop (1) or a picture (0).
    readonly PassProgram[] bright = new PassProgram[2], glow = new PassProgram[2];
    // The same passes reading the multisampled picture itself: [0] the bright parts, [1] the glow added, [2] the layer
    // laid over; each by over (1) or not (0). Made for one sample count, and made anew for another.
    readonly PassProgram[,] sampled = new PassProgram[3, 2];
    int sampledSamples;
    // The multisampled picture the next pass reads in place of the resolved one; 0 once it has been read.
    uint direct;
    const int SceneUnit = 7;
    RenderTexture2D resolved, quarter, spare;
    int targetW, targetH, quarterW, quarterH;
    int frame, idleFrames;

    /// <summary>Frames the window-sized targets are kept without an effect or a picture to resolve: through an undo's short glitch and the next, not for good.</summary>
    public const int KeepIdleFrames = 120;

    public PostEffects(TextureCache textures)
    {
        this.textures = textures;
        for (int over = 0; over < 2; over++)
        {
            bright[over] = new PassProgram(PassVertex, Reading(BrightShader, over == 1), GlowWarning, "_Threshold", "backdrop", "texel");
            glow[over] = new PassProgram(PassVertex, Reading(GlowShader, over == 1), GlowWarning, "light", "backdrop");
        }
    }

    /// <summary>The pass of <paramref name="kind"/> reading the multisampled picture, for <paramref name="samples"/> samples a pixel.</summary>
    PassProgram Sampled(int kind, int over, int samples)
    {
        if (sampledSamples != samples)
        {
            UnloadSampled();
            sampledSamples = samples;
            for (int o = 0; o < 2; o++)
            {
                sampled[0, o] = new PassProgram(PassVertex, WithSamples(SampledBright(o == 1), samples), SampledWarning, "scene", "backdrop", "_Threshold");
                sampled[1, o] = new PassProgram(PassVertex, WithSamples(Sampled(GlowShader, o == 1), samples), SampledWarning, "scene", "backdrop", "light");
                sampled[2, o] = new PassProgram(PassVertex, WithSamples(Sampled(ComposeShader, o == 1), samples), SampledWarning, "scene", "backdrop");
            }
        }
        return sampled[kind, over];
    }

    /// <summary>
    /// Whether a glow can bring the picture to the window (over the backdrop when <paramref name="over"/>
    /// is 1), and whether it reads the multisampled picture of <paramref name="samples"/> samples itself
    /// (0: it reads a resolved copy). Asked before a frame draws, and answered the same all along.
    /// </summary>
    bool GlowReady(int over, int samples, out bool readsSamples)
    {
        readsSamples = samples > 1 && Sampled(0, over, samples).Ready() && Sampled(1, over, samples).Ready();
        return readsSamples || (bright[over].Ready() && glow[over].Ready());
    }

    /// <summary>The same for the pass laying the world over its backdrop when no glow does it.</summary>
    bool ComposeReady(int samples, out bool readsSamples)
    {
        readsSamples = samples > 1 && Sampled(2, 1, samples).Ready();
        return readsSamples || compose.Ready();
    }

    /// <summary>
    /// Whether a layer drawn over a kept backdrop can be brought to the window this frame, by the
    /// first glow or by a pass of its own; call after <see cref="Prepare"/>, with the sample count of
    /// the picture the layer is drawn into (0 when it is not multisampled).
    /// </summary>
    public bool CanLayOver(int samples) =>
        chain.Count > 0 && chain[0].kind == Kind.Bloom ? GlowReady(1, samples, out bool _) : ComposeReady(samples, out bool _);

    /// <summary>Binds the multisampled picture for <paramref name="program"/>; call inside its shader mode.</summary>
    void BindSampled(PassProgram program)
    {
        Raylib.SetShaderValue(program.Shader, program.Location(SampledScene), SceneUnit, ShaderUniformDataType.Int);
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
            // Every glow blurs; which passes take and add its light depends on what it reads, known when it draws.
            switch (KindOf(e.Material.Shader))
            {
                case "Glitch" when glitch.Ready(): chain.Add((e, Kind.Glitch)); break;
                case "Bloom" when blur.Ready(): chain.Add((e, Kind.Bloom)); break;
            }
        }
        return chain.Count > 0;
    }

    /// <summary>
    /// Brings the world's picture to the window through the effects collected by <see cref="Prepare"/>;
    /// call after the 3D world is drawn. <paramref name="picture"/> is the framebuffer the world was
    /// drawn into, 0 for the window itself; with <paramref name="backdrop"/> that picture is a layer
    /// to be laid over the backdrop's (see <see cref="LayerBlending"/>), which <see cref="CanLayOver"/>
    /// said could be done this frame.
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
            int count = samples.texture != 0 ? samples.count : 0;
            bool readsSamples = false;
            // A glow none of whose passes built is left out, and the picture goes to the window the plain way.
            if (chain.Count > 0 && chain[0].kind == Kind.Bloom && !GlowReady(backdrop is null ? 0 : 1, count, out readsSamples)) chain.RemoveAt(0);
            bool bloomFirst = chain.Count > 0 && chain[0].kind == Kind.Bloom;
            if (!bloomFirst && backdrop is not null) ComposeReady(count, out readsSamples);
            // A picture with nothing to apply goes to the window in one pass that averages its samples,
            // rather than a resolve and a copy: one pass and one window-sized texture fewer every frame.
            else if (chain.Count == 0) readsSamples = count > 1 && Sampled(2, 0, count).Ready();
            if (readsSamples) direct = samples.texture;
            else Resolve(picture);
            if (backdrop is { } b && !bloomFirst) { Compose(b); onWindow = true; }
            else if (backdrop is null && chain.Count == 0)
            {
                if (direct != 0) Compose(null);
                else Copy(resolved.Id, 0);
                return;
            }
            else under = backdrop;
        }
        for (int i = 0; i < chain.Count; i++)
        {
            var (effect, kind) = chain[i];
            // Past the first, a glow reads the window's picture resolved: its plain passes are built now.
            if (kind == Kind.Bloom && direct == 0 && !(bright[under is null ? 0 : 1].Ready() && glow[under is null ? 0 : 1].Ready())) continue;
            try { effect.OnRenderImage(); }
            catch (Exception e) { Log.Error($"{effect.GetType().Name} failed before drawing: {e}"); }
            if (onWindow) Resolve(0);
            if (kind == Kind.Glitch) DrawGlitch(effect.Material);
            else DrawBloom(effect.Material, under);
            under = null;
            onWindow = true;
        }
    }

    /// <summary>
    /// The layer laid over the backdrop, onto the window; without a backdrop, the multisampled
    /// picture itself (its samples averaged).
    /// </summary>
    void Compose(Texture2D? backdrop)
    {
        var pass = direct != 0 ? sampled[2, backdrop is null ? 0 : 1] : compose;
        Raylib.BeginShaderMode(pass.Shader);
        if (backdrop is { } b) Raylib.SetShaderValueTexture(pass.Shader, pass.Location(direct != 0 ? SampledBackdrop : ComposeBackdrop), b);
        if (direct != 0) BindSampled(pass);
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
        var shader = glitch.Shader;
        Raylib.SetShaderValue(shader, glitch.Location(GlitchIntensity), m.GetFloat("_Intensity"), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, glitch.Location(GlitchDisplace), m.GetFloat("displace"), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, glitch.Location(GlitchScale), m.HasProperty("scale") ? m.GetFloat("scale") : 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, glitch.Location(GlitchSeed), (frame++ % 977) / 977f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, glitch.Location(GlitchUseMap), m.Texture is not null ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(shader);
        if (m.Texture is not null) Raylib.SetShaderValueTexture(shader, glitch.Location(GlitchMap), textures.Get(m.Texture));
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
            var pass = sampled[0, o];
            Raylib.SetShaderValue(pass.Shader, pass.Location(SampledThreshold), threshold, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(pass.Shader);
            if (under is { } sb) Raylib.SetShaderValueTexture(pass.Shader, pass.Location(SampledBackdrop), sb);
            BindSampled(pass);
        }
        else
        {
            var pass = bright[o];
            Raylib.SetShaderValue(pass.Shader, pass.Location(BrightThreshold), threshold, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(pass.Shader, pass.Location(BrightTexel), new Vector2(1f / targetW, 1f / targetH), ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(pass.Shader);
            if (under is { } b) Raylib.SetShaderValueTexture(pass.Shader, pass.Location(BrightBackdrop), b);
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
        Raylib.BeginShaderMode(g.Shader);
        Raylib.SetShaderValueTexture(g.Shader, g.Location(direct != 0 ? SampledLight : GlowLight), quarter.Texture);
        if (under is { } u) Raylib.SetShaderValueTexture(g.Shader, g.Location(direct != 0 ? SampledBackdrop : GlowBackdrop), u);
        if (direct != 0) BindSampled(g);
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
        Raylib.SetShaderValue(blur.Shader, blur.Location(0), step, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(blur.Shader);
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
        foreach (var pass in sampled) pass?.Unload();
        Array.Clear(sampled);
        sampledSamples = 0;
    }

    public void Dispose()
    {
        Release();
        glitch.Unload();
        blur.Unload();
        compose.Unload();
        for (int over = 0; over < 2; over++) { bright[over].Unload(); glow[over].Unload(); }
        UnloadSampled();
    }
}
