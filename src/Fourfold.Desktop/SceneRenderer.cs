using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Fourfold.Engine.Rendering.Camera;
using EngineMaterial = Fourfold.Engine.Rendering.Material;

namespace Fourfold.Desktop;

/// <summary>
/// Draws the world's 3D objects through its main camera: every active mesh renderer as its shape,
/// opaque ones first, then see-through ones far to near, with a single directional light.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Light: a sky-and-ground ambient, one directional key light and a small highlight where a
    // rounded edge turns towards both light and viewer. A solid face (border > 0) gets a lighter
    // rim round its top, which reads as the tile's border.
    const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform float lit;
        uniform vec3 lightColour;
        uniform vec3 viewDirection;
        uniform float border;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 base = texel.rgb * colDiffuse.rgb;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            if (border > 0.0 && n.y > 0.95)
            {
                vec2 uv = fragTexCoord;
                float edge = min(min(uv.x, 1.0 - uv.x), min(uv.y, 1.0 - uv.y));
                float rim = 1.0 - smoothstep(border * 0.75, border, edge);
                float inner = smoothstep(border, border * 1.6, edge) * (1.0 - smoothstep(border * 1.6, border * 2.6, edge));
                base = mix(base, base * 1.45 + vec3(0.05), rim) * (1.0 - 0.12 * inner);
            }
            vec3 l = -lightDirection;
            float diffuse = max(dot(n, l), 0.0);
            vec3 ambient = mix(vec3(0.2, 0.2, 0.26), vec3(0.46, 0.46, 0.5), 0.5 + 0.5 * n.y);
            vec3 h = normalize(l + viewDirection);
            float highlight = pow(max(dot(n, h), 0.0), 48.0) * 0.35;
            vec3 shaded = base * (ambient + 0.72 * diffuse * lightColour) + highlight * lightColour;
            finalColor = vec4(mix(base, shaded, lit), texel.a * colDiffuse.a);
        }
        """;

    readonly Dictionary<MeshKind, Mesh> meshes = new();
    readonly Dictionary<(float depth, float bevel, int steps), Mesh> slabs = new();
    // The cube with fewer rounding steps than the full one, by steps, all made with the renderer.
    // Made when a size first called for one, they were allocated in whichever frame of a settled
    // screen first drew a piece or a floating box that small.
    readonly Mesh[] coarseCubes = new Mesh[ShapeMeshes.MostRoundSteps];
    Matrix4x4 viewProjection = Matrix4x4.Identity;
    float halfHeight;
    readonly TextureCache textures;
    Raylib_cs.Material material;
    Shader shader;
    int litLocation = -1, lightDirectionLocation = -1, lightColourLocation = -1, viewDirectionLocation = -1, borderLocation = -1;
    Vector3 appliedDirection, appliedColour, appliedView;
    float appliedLit = float.NaN, appliedBorder = float.NaN;
    bool cullOn = true, additiveOn;
    bool shaderReady;
    readonly ShapePasses planner = new();
    // How each shader name draws, worked out once per name rather than by four text searches per draw.
    readonly Dictionary<string, (bool additive, bool unlit)> shaderKinds = new();

    /// <summary>Where the light comes from, in the engine's world: above, a little left and behind the viewer.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        // Depth clamping, for a narrowed depth range, is reached the way the multisampled target's calls are.
        GlEntryPoints.Load();
        foreach (var kind in Enum.GetValues<MeshKind>()) meshes[kind] = Upload(ShapeMeshes.Build(kind));
        for (int steps = 0; steps < coarseCubes.Length; steps++) coarseCubes[steps] = Upload(ShapeMeshes.Cube(steps));
        material = Raylib.LoadMaterialDefault();
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
        {
            shaderReady = true;
            material.Shader = shader;
            litLocation = Raylib.GetShaderLocation(shader, "lit");
            lightDirectionLocation = Raylib.GetShaderLocation(shader, "lightDirection");
            lightColourLocation = Raylib.GetShaderLocation(shader, "lightColour");
            viewDirectionLocation = Raylib.GetShaderLocation(shader, "viewDirection");
            borderLocation = Raylib.GetShaderLocation(shader, "border");
        }
        else Log.Warning("The lighting shader did not build; shapes are drawn unlit.");
    }

    /// <summary>The camera the frame was last drawn with (text and effects in the world use it too).</summary>
    public EngineCamera? Camera { get; private set; }
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;

    /// <summary>
    /// The projection the world is drawn with: the camera's, with its depth range narrowed to the
    /// frame's shapes when <see cref="DepthNarrowed"/>.
    /// </summary>
    public Matrix4x4 WorldProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>
    /// Whether this frame's depth range holds only its shapes (an orthographic camera), so that a
    /// 16-bit depth buffer is fine enough for it (see <see cref="DepthSpan"/>).
    /// </summary>
    public bool DepthNarrowed { get; private set; }

    public static EngineCamera? MainCamera(GameWorld world)
    {
        EngineCamera? any = null;
        foreach (var c in world.ComponentsOf<EngineCamera>())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.Tag == "MainCamera") return c;
            any ??= c;
        }
        return any;
    }

    /// <summary>Clears to the camera's background and draws the 3D world; extra world drawing may follow inside <paramref name="more"/>.</summary>
    public void Draw(GameWorld world, int width, int height, Action? more = null)
    {
        Plan(world, width, height);
        Draw(world, more);
    }

    /// <summary>
    /// Finds the camera and works out this frame's passes; <see cref="DrawBackdrop"/> and
    /// <see cref="Draw(GameWorld, Action?, bool)"/> then draw them.
    /// </summary>
    public void Plan(GameWorld world, int width, int height)
    {
        Camera = MainCamera(world);
        if (Camera is null) return;
        View = ViewMath.ViewMatrix(Camera);
        Projection = ViewMath.ProjectionMatrix(Camera, width, height);
        viewProjection = View * Projection;
        halfHeight = height * 0.5f;
        planner.Make(world, Camera.Transform.Position, Camera.Transform.Rotation);
        WorldProjection = Projection;
        // Particles, trails and texts are not measured: outside the shapes' range they are held
        // at its nearest or furthest depth rather than cut off, which keeps them in front of or
        // behind every shape just as they stand.
        DepthNarrowed = false;
        if (Camera.Orthographic && GlEntryPoints.Enable != null
            && DepthSpan.Fit([planner.Backdrop, planner.Opaque, planner.Transparent], View, Camera.NearClipPlane, Camera.FarClipPlane, out float near, out float far))
        {
            DepthNarrowed = true;
            WorldProjection = ViewMath.ProjectionMatrix(Camera, width, height, near, far);
        }
    }

    /// <summary>Whether the planned frame has a backdrop to keep apart.</summary>
    public bool HasBackdrop => Camera is not null && planner.Backdrop.Count > 0;

    Raylib_cs.Color Background => ColorMath.ToRaylib(Camera!.BackgroundColor with { A = 1f });

    /// <summary>
    /// Brings the planned backdrop's picture in <paramref name="image"/> up to date, drawing it
    /// again only when it changed. Call between <see cref="Plan"/> and the frame's drawing, outside any other target.
    /// </summary>
    public void DrawBackdrop(GameWorld world, BackdropImage image, int width, int height)
    {
        if (!HasBackdrop || !image.Stale(planner.Backdrop, View, Projection, Background, width, height)) return;
        Raylib.BeginTextureMode(image.Target());
        Raylib.ClearBackground(Background);
        Begin3D(world, Projection);
        var passes = planner.Backdrop;
        for (int i = 0; i < passes.Count; i++)
        {
            if (ColorMath.IsTransparent(passes[i].Material, passes[i].Color)) Rlgl.DisableDepthMask();
            Draw(passes[i]);
        }
        End3D();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Clears and draws the planned 3D world; extra world drawing may follow inside <paramref name="more"/>.
    /// With <paramref name="overBackdrop"/> the backdrop is left to its own picture: the world is
    /// drawn as a layer on a clear ground, the backdrop giving it only its depth.
    /// </summary>
    public void Draw(GameWorld world, Action? more, bool overBackdrop = false)
    {
        if (Camera is null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        LayerBlending.IntoLayer = overBackdrop;
        Raylib.ClearBackground(overBackdrop ? new Raylib_cs.Color(0, 0, 0, 0) : Background);
        Begin3D(world, WorldProjection);
        var (opaque, transparent) = (planner.Opaque, planner.Transparent);
        var backdrop = planner.Backdrop;
        if (overBackdrop)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            for (int i = 0; i < backdrop.Count; i++)
                if (!ColorMath.IsTransparent(backdrop[i].Material, backdrop[i].Color)) Draw(backdrop[i]);
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            for (int i = 0; i < backdrop.Count; i++)
            {
                if (ColorMath.IsTransparent(backdrop[i].Material, backdrop[i].Color)) Rlgl.DisableDepthMask();
                Draw(backdrop[i]);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        for (int i = 0; i < opaque.Count; i++) Draw(opaque[i]);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparent.Count; i++) Draw(transparent[i]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        SetCull(true);
        SetAdditive(false);

        if (more is not null)
        {
            if (DepthNarrowed) GlEntryPoints.Enable(GlEntryPoints.DepthClamp);
            more();
            Rlgl.DrawRenderBatchActive();
            if (DepthNarrowed) GlEntryPoints.Disable(GlEntryPoints.DepthClamp);
        }

        End3D();
        LayerBlending.IntoLayer = false;
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Opens a 3D pass (depth test on) and puts our own matrices in place of its camera's.</summary>
    void Begin3D(GameWorld world, Matrix4x4 projection)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View));
        ApplyLight(world);
        ApplyView(Camera!);
        // The blending is set afresh: the last frame may have left it for another target.
        additiveOn = false;
        LayerBlending.Set(false);
    }

    void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        SetCull(true);
        SetAdditive(false);
        Raylib.EndMode3D();
    }

    /// <summary>The first active directional light of the scene sets the light's way and colour; without one a soft white light falls from above.</summary>
    void ApplyLight(GameWorld world)
    {
        if (!shaderReady) return;
        Light? light = null;
        foreach (var l in world.ComponentsOf<Light>())
            if (l.IsActiveAndEnabled && l.Type == LightType.Directional) { light = l; break; }
        var direction = light is null ? LightDirection : Vector3.Normalize(light.Transform.Forward);
        var colour = light is null ? Vector3.One : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        if (direction != appliedDirection)
        {
            Raylib.SetShaderValue(shader, lightDirectionLocation, ViewMath.ToGraphics(direction), ShaderUniformDataType.Vec3);
            appliedDirection = direction;
        }
        if (colour != appliedColour)
        {
            Raylib.SetShaderValue(shader, lightColourLocation, colour, ShaderUniformDataType.Vec3);
            appliedColour = colour;
        }
    }

    /// <summary>Towards the viewer, for the highlight: the same everywhere in an orthographic view.</summary>
    void ApplyView(EngineCamera camera)
    {
        if (!shaderReady) return;
        var toViewer = -ViewMath.ToGraphics(Vector3.Normalize(camera.Transform.Forward));
        if (toViewer == appliedView) return;
        Raylib.SetShaderValue(shader, viewDirectionLocation, toViewer, ShaderUniformDataType.Vec3);
        appliedView = toViewer;
    }

    void Draw(in ShapePass p)
    {
        if (p.Face is { } face && shaderReady)
        {
            int steps = RoundSteps(p.Model, ShapeMeshes.SlabRounding(face.Depth, face.Bevel));
            var key = (face.Depth, face.Bevel, steps);
            // Made at a face's first sight in each rounding: tiles change size only on their way in.
            if (!slabs.TryGetValue(key, out var slab)) slabs[key] = slab = Upload(ShapeMeshes.Slab(face.Depth, face.Bevel, steps));
            SetUniform(borderLocation, ref appliedBorder, face.Border);
            DrawMesh(slab, cull: p.Model.GetDeterminant() > 0f, p.Model, p.Material, p.Color, solidFace: true);
            return;
        }
        DrawShape(p.Renderer.Mesh, DecalModel(p, appliedView), p.Material, p.Color);
    }

    /// <summary>How far a see-through flat shape is drawn towards the viewer, so that marks lying on a face never flicker into it.</summary>
    public const float DecalLift = 0.004f;

    /// <summary>
    /// The model matrix a pass is drawn with: see-through flat shapes (marks, shadows, frames) come
    /// <see cref="DecalLift"/> towards the viewer, and so do the later pictures of a solid face.
    /// </summary>
    internal static Matrix4x4 DecalModel(in ShapePass p, Vector3 toViewer)
    {
        bool flat = p.Renderer.Mesh is MeshKind.Plane or MeshKind.Quad or MeshKind.Ring or MeshKind.Arrow;
        bool later = p.Renderer.Materials.Count > 1 && !ReferenceEquals(p.Material, p.Renderer.Materials[0]);
        if (!flat || (!later && !ColorMath.IsTransparent(p.Material, p.Color))) return p.Model;
        return p.Model * Matrix4x4.CreateTranslation(toViewer * DecalLift);
    }

    /// <summary>Draws one shape at once with a graphics-space model matrix (particles drawn as shapes use it).</summary>
    public void DrawShapeNow(MeshKind kind, Matrix4x4 model, EngineMaterial mat, Engine.Mathematics.Color color) => DrawShape(kind, model, mat, color);

    void DrawShape(MeshKind kind, Matrix4x4 model, EngineMaterial mat, Engine.Mathematics.Color color)
    {
        if (!meshes.TryGetValue(kind, out var mesh)) return;
        if (kind == MeshKind.Cube)
        {
            int steps = RoundSteps(model, ShapeMeshes.CubeRounding);
            if (steps < ShapeMeshes.MostRoundSteps) mesh = coarseCubes[steps];
        }
        bool oneSided = kind is MeshKind.Plane or MeshKind.Quad or MeshKind.Ring or MeshKind.Arrow;
        // A negative scale turns a shape inside out; without culling it still shows.
        bool cull = !oneSided && model.GetDeterminant() > 0f;
        DrawMesh(mesh, cull, model, mat, color);
    }

    void DrawMesh(Mesh mesh, bool cull, Matrix4x4 model, EngineMaterial mat, Engine.Mathematics.Color color, bool solidFace = false)
    {
        var (additive, unlit) = KindOf(mat.Shader);
        if (shaderReady)
        {
            SetUniform(litLocation, ref appliedLit, unlit ? 0f : 1f);
            // Only a solid face's own pass draws the rim; everything else has none.
            if (!solidFace) SetUniform(borderLocation, ref appliedBorder, 0f);
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorMath.ToRaylib(color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(mat.Texture);

        SetCull(cull);
        SetAdditive(additive);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
    }

    /// <summary>How a shader name draws: "Glow" and "Additive" add light and are unlit; "Unlit" and "Particle" are unlit.</summary>
    internal static (bool additive, bool unlit) KindOfShader(string shader)
    {
        bool additive = shader.Contains("Glow", StringComparison.OrdinalIgnoreCase) || shader.Contains("Additive", StringComparison.OrdinalIgnoreCase);
        bool unlit = additive || shader.Contains("Unlit", StringComparison.OrdinalIgnoreCase) || shader.Contains("Particle", StringComparison.OrdinalIgnoreCase);
        return (additive, unlit);
    }

    (bool additive, bool unlit) KindOf(string shader)
    {
        if (!shaderKinds.TryGetValue(shader, out var kind)) shaderKinds[shader] = kind = KindOfShader(shader);
        return kind;
    }

    // The graphics state is switched only when a draw needs it otherwise than the last one.
    void SetUniform(int location, ref float applied, float value)
    {
        if (applied == value) return;
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
        applied = value;
    }

    void SetCull(bool on)
    {
        if (cullOn == on) return;
        if (on) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        cullOn = on;
    }

    void SetAdditive(bool on)
    {
        if (additiveOn == on) return;
        LayerBlending.Set(on);
        additiveOn = on;
    }

    int RoundSteps(Matrix4x4 model, float round) =>
        ShapeMeshes.RoundSteps(PixelsAcross(model, round, viewProjection, Projection.M22, halfHeight));

    /// <summary>
    /// How many pixels <paramref name="length"/> of a shape's own units spans on screen, along its
    /// largest axis, drawn with <paramref name="model"/> where it stands in the view of
    /// <paramref name="viewProjection"/> (whose projection scales height by <paramref name="projectionY"/>)
    /// on a picture <paramref name="halfHeight"/> pixels from its middle to its top.
    /// </summary>
    internal static float PixelsAcross(Matrix4x4 model, float length, Matrix4x4 viewProjection, float projectionY, float halfHeight)
    {
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        // Clip w is 1 in an orthographic view and the distance in a perspective one.
        float w = MathF.Abs(Vector4.Transform(new Vector4(model.M41, model.M42, model.M43, 1f), viewProjection).W);
        return length * scale * MathF.Abs(projectionY) * halfHeight / MathF.Max(w, 1e-3f);
    }

    static Mesh Upload(ShapeData data)
    {
        var mesh = new Mesh { VertexCount = data.Positions.Length, TriangleCount = data.Indices.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.Positions.Length * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.Normals.Length * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(data.Uvs.Length * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < data.Positions.Length; i++)
        {
            mesh.Vertices[3 * i] = data.Positions[i].X; mesh.Vertices[3 * i + 1] = data.Positions[i].Y; mesh.Vertices[3 * i + 2] = data.Positions[i].Z;
            mesh.Normals[3 * i] = data.Normals[i].X; mesh.Normals[3 * i + 1] = data.Normals[i].Y; mesh.Normals[3 * i + 2] = data.Normals[i].Z;
            mesh.TexCoords[2 * i] = data.Uvs[i].X; mesh.TexCoords[2 * i + 1] = data.Uvs[i].Y;
        }
        for (int i = 0; i < data.Indices.Length; i++) mesh.Indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in meshes.Values) Raylib.UnloadMesh(mesh);
        meshes.Clear();
        foreach (var mesh in slabs.Values) Raylib.UnloadMesh(mesh);
        slabs.Clear();
        foreach (var coarse in coarseCubes) Raylib.UnloadMesh(coarse);
        Array.Clear(coarseCubes);
        if (shaderReady) Raylib.UnloadShader(shader);
        shaderReady = false;
    }
}
