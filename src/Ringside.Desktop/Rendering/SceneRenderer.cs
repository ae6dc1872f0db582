using System.Numerics;
using Raylib_cs;
using Ringside.Engine;
using EngineCamera = Ringside.Engine.Camera;
using EngineMaterial = Ringside.Engine.Material;
using EngineMesh = Ringside.Engine.Mesh;

namespace Ringside.Desktop.Rendering;

/// <summary>Draws a scene's cameras: sky, lit meshes (static ones merged), skinned bodies, floor shadows, transparent surfaces and billboards.</summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    // Rigid and skinned, each lit per pixel or per vertex.
    readonly LitProgram lit, skinned, litByVertex, skinnedByVertex;
    readonly Vector4[] boneRows = new Vector4[3 * Shaders.MaxBones];
    readonly Shader castShadow;
    Raylib_cs.Material castShadowMaterial;
    readonly int castLight, castPlane, castRect, castBones;
    // This frame's cast shadows: the mask the bodies were flattened into and the floor rectangle it covers.
    const int ShadowMaskSize = 512;
    RenderTexture2D shadowMask;
    (Vector2 Min, Vector2 Max) shadowFloor;
    bool shadowsCast;
    readonly Shader sky;
    readonly Shader antiAlias;
    Raylib_cs.Material skyMaterial;
    readonly int skyTop, skyHorizon, skyBottom, aaTexel;
    readonly GpuMesh skyDome;
    readonly Texture2D softDot;
    readonly Dictionary<EngineMesh, GpuMesh> meshes = new();
    readonly List<EngineCamera> cameras = new();
    readonly Light?[] lights = new Light?[2];
    readonly Billboards billboards;
    readonly GpuTextures textures;
    Scene? batchedScene;
    StaticBatches batches = new();
    readonly List<GpuMesh> batchMeshes = new();
    // Batches rotate over frames: rewriting a buffer the rasteriser still reads from an earlier frame would make it wait.
    // Each material keeps its own batch, so a batch's buffers settle at that material's size instead of regrowing
    // whenever the order in which materials first show up changes.
    const int DynamicFrames = 3;
    readonly Dictionary<EngineMaterial, DynamicBatch>[] dynamicPools = [new(), new(), new()];
    Dictionary<EngineMaterial, DynamicBatch> dynamicPool = null!;
    int frameIndex;
    readonly Dictionary<EngineMaterial, DynamicBatch> dynamicActive = new();
    MeshRenderer[] transparent = new MeshRenderer[64];
    float[] transparentKeys = new float[64];
    RenderTexture2D offscreen;

    public SceneRenderer(GpuTextures textures)
    {
        this.textures = textures;
        lit = new LitProgram(Shaders.LitVertex, Shaders.LitFragment);
        skinned = new LitProgram(Shaders.SkinnedVertex, Shaders.LitFragment);
        litByVertex = new LitProgram(Shaders.VertexLitVertex, Shaders.VertexLitFragment);
        skinnedByVertex = new LitProgram(Shaders.SkinnedVertexLitVertex, Shaders.VertexLitFragment);
        castShadow = Raylib.LoadShaderFromMemory(Shaders.CastShadowVertex, Shaders.CastShadowFragment);
        castShadowMaterial = Raylib.LoadMaterialDefault();
        castShadowMaterial.Shader = castShadow;
        castLight = Raylib.GetShaderLocation(castShadow, "lightDirection");
        castPlane = Raylib.GetShaderLocation(castShadow, "planeHeight");
        castRect = Raylib.GetShaderLocation(castShadow, "maskRect");
        castBones = Raylib.GetShaderLocation(castShadow, "bones");
        SoftwareRasteriser = GlDirect.IsSoftware(GlDirect.RendererName());
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        antiAlias = Raylib.LoadShaderFromMemory(null, Shaders.AntiAliasFragment);
        skyTop = Raylib.GetShaderLocation(sky, "skyTop");
        skyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        skyBottom = Raylib.GetShaderLocation(sky, "skyBottom");
        aaTexel = Raylib.GetShaderLocation(antiAlias, "texel");
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = sky;
        skyDome = new GpuMesh(EngineMesh.Sphere(1f, 24, 12));
        var dot = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        softDot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
        billboards = new Billboards(softDot);
    }

    /// <summary>What the quality level asks of the renderer.</summary>
    public QualityProfile Quality { get; set; } = QualityProfile.For(5);

    /// <summary>Whether the level's edge smoothing is drawn: by default not on a software rasteriser, where it costs a large share of the frame.</summary>
    public EdgeSmoothing Smoothing { get; set; } = EdgeSmoothing.Auto;

    /// <summary>The graphics driver draws on the CPU (found from its renderer name).</summary>
    public bool SoftwareRasteriser { get; }

    /// <summary>A further share of the level's resolution, which the host lowers while frames run over budget.</summary>
    public float ResolutionFactor { get; set; } = 1f;

    /// <summary>The share of the window's pixels the 3D view is drawn at now.</summary>
    public float ResolutionScale => Math.Clamp(Quality.ResolutionScale * ResolutionFactor, 0.25f, 1f);

    /// <summary>Whether the smoothing pass runs this frame.</summary>
    public bool SmoothsEdges => Quality.EdgeSmoothing && Smoothing switch
    {
        EdgeSmoothing.On => true,
        EdgeSmoothing.Off => false,
        _ => !SoftwareRasteriser,
    };

    /// <summary>Draw calls issued by the last <see cref="Render"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws every enabled camera of the scene into the window (or the off-screen target first, per quality).</summary>
    public void Render(Scene? scene, int width, int height)
    {
        DrawCalls = 0;
        dynamicPool = dynamicPools[frameIndex++ % DynamicFrames];
        if (scene != null)
        {
            Prepare(scene);
            EngineCamera.InDrawOrder(scene, cameras);
        }
        if (scene == null || cameras.Count == 0)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }
        DrawView(scene, scene.RenderSettings, Light.Brightest(scene, lights), width, height);
    }

    /// <summary>
    /// Flattens this frame's bodies into the shadow mask the next frame draws; call once the whole frame is drawn. Drawn
    /// any earlier, the mask would cut the frame in two for a software rasteriser, the second part waiting on the first.
    /// </summary>
    public void CastShadowsForNextFrame(Scene? scene)
    {
        if (scene == null || scene != batchedScene) return;
        int lightCount = Light.Brightest(scene, lights);
        CastShadows(scene, scene.RenderSettings, lightCount > 0 ? lights[0] : null);
    }

    void DrawView(Scene scene, RenderSettings settings, int lightCount, int width, int height)
    {
        bool smooth = SmoothsEdges;
        float scale = ResolutionScale;
        if (scale >= 1f && !smooth)
        {
            ClearUncovered();
            DrawCameras(scene, settings, lightCount, width, height);
            return;
        }
        int w = Math.Max(1, (int)(width * scale));
        int h = Math.Max(1, (int)(height * scale));
        EnsureOffscreen(w, h);
        Raylib.BeginTextureMode(offscreen);
        ClearUncovered();
        DrawCameras(scene, settings, lightCount, w, h);
        Raylib.EndTextureMode();
        if (smooth)
        {
            var texel = new Vector2(1f / w, 1f / h);
            Raylib.SetShaderValue(antiAlias, aaTexel, texel, ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(antiAlias);
        }
        // Render textures are stored bottom-up.
        Raylib.DrawTexturePro(offscreen.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        if (smooth) Raylib.EndShaderMode();
        DrawCalls++;
    }

    /// <summary>Clears to black unless the first camera clears the whole target itself (a full clear costs a software rasteriser dearly).</summary>
    void ClearUncovered()
    {
        var first = cameras[0];
        if (first.Clear != CameraClear.DepthOnly && first.Viewport == new Vector4(0f, 0f, 1f, 1f)) return;
        Raylib.ClearBackground(Color.Black);
    }

    void EnsureOffscreen(int w, int h)
    {
        if (offscreen.Id != 0 && offscreen.Texture.Width == w && offscreen.Texture.Height == h) return;
        if (offscreen.Id != 0) Raylib.UnloadRenderTexture(offscreen);
        offscreen = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(offscreen.Texture, TextureFilter.Bilinear);
    }

    /// <summary>A new scene: forget the previous scene's uploads and merge this one's static renderers.</summary>
    void Prepare(Scene scene)
    {
        if (batchedScene == scene) return;
        batchedScene = scene;
        shadowsCast = false;
        foreach (var m in meshes.Values) m.Dispose();
        meshes.Clear();
        textures.Clear();
        foreach (var m in batchMeshes) m.Dispose();
        batchMeshes.Clear();
        DisposeDynamicBatches();
        batches = StaticBatches.Build(scene);
        foreach (var b in batches.Batches) batchMeshes.Add(new GpuMesh(b.Mesh));
    }

    void DrawCameras(Scene scene, RenderSettings settings, int lightCount, int width, int height)
    {
        foreach (var cam in cameras)
        {
            var vp = cam.Viewport;
            int x = (int)(vp.X * width), y = (int)(vp.Y * height);
            int w = Math.Max(1, (int)(vp.Z * width)), h = Math.Max(1, (int)(vp.W * height));
            DrawCamera(scene, cam, settings, lightCount, x, y, w, h);
        }
        Rlgl.Viewport(0, 0, width, height);
    }

    void DrawCamera(Scene scene, EngineCamera cam, RenderSettings settings, int lightCount, int x, int y, int w, int h)
    {
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix((float)w / h);
        var viewProj = view * proj;
        var frustum = new Frustum(viewProj);
        var eye = cam.Transform.Position;

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.Viewport(x, y, w, h);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Clear(cam, settings, eye, x, y, w, h);
        SetFrameUniforms(settings, lightCount, eye);

        // Moving bodies near the middle of the view first, then merged scenery smallest first: the depth test spares hidden pixels.
        int transparentCount = 0;
        foreach (var r in scene.All<MeshRenderer>())
        {
            if (!Visible(r, frustum, out var model)) continue;
            if (r.Material!.IsTransparent)
            {
                AddTransparent(r, Vector3.DistanceSquared(model.Translation, eye), ref transparentCount);
                continue;
            }
            if (r.Mesh!.Vertices.Length <= DynamicBatch.MaxPartVertices) AddDynamic(r.Mesh, r.Material, model);
            else DrawGpu(BodyProgram, Gpu(r.Mesh), r.Material, model);
        }
        DrawDynamic();
        DrawSkinned(scene, frustum, cam);
        var scenery = Quality.PixelLitScenery ? lit : litByVertex;
        for (int i = 0; i < batches.Batches.Count; i++)
        {
            var b = batches.Batches[i];
            if (!frustum.Sees(b.Centre, b.Radius)) continue;
            DrawGpu(scenery, batchMeshes[i], b.Material, Matrix4x4.Identity);
        }
        if (cam.Clear == CameraClear.Sky) DrawSky(settings, cam, eye);
        if (shadowsCast) DrawCalls += billboards.Decal(shadowMask.Texture, settings.ShadowPlaneHeight + FloorLift, shadowFloor.Min, shadowFloor.Max, new Vector4(0f, 0f, 0f, settings.ShadowStrength));
        if (Quality.Shadows != ShadowKind.None) DrawBlobShadows(scene, settings);
        DrawTransparent(transparentCount);
        DrawParticles(scene, cam);
        Raylib.EndMode3D();
    }

    bool Visible(MeshRenderer r, in Frustum frustum, out Matrix4x4 model)
    {
        model = default;
        if (!r.IsActiveAndEnabled || r.Mesh == null || r.Material == null || batches.IsMerged(r)) return false;
        model = r.Transform.LocalToWorld;
        var (centre, radius) = WorldSphere(r.Mesh, model);
        return frustum.Sees(centre, radius);
    }

    static (Vector3 Centre, float Radius) WorldSphere(EngineMesh mesh, in Matrix4x4 model)
    {
        var localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        float scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        return (Vector3.Transform(localCentre, model), Vector3.Distance(mesh.BoundsMax, localCentre) * scale);
    }

    void AddTransparent(MeshRenderer r, float distance, ref int count)
    {
        if (count == transparent.Length)
        {
            Array.Resize(ref transparent, count * 2);
            Array.Resize(ref transparentKeys, count * 2);
        }
        transparent[count] = r;
        // Sorted ascending, so the negated distance puts the farthest first.
        transparentKeys[count] = -distance;
        count++;
    }

    void DrawTransparent(int count)
    {
        if (count == 0) return;
        Array.Sort(transparentKeys, transparent, 0, count);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < count; i++)
        {
            var r = transparent[i];
            DrawGpu(BodyProgram, Gpu(r.Mesh!), r.Material!, r.Transform.LocalToWorld);
            transparent[i] = null!;
        }
        Rlgl.EnableDepthMask();
    }

    static void Clear(EngineCamera cam, RenderSettings settings, Vector3 eye, int x, int y, int w, int h)
    {
        if (cam.Clear == CameraClear.DepthOnly)
        {
            GlDirect.ClearDepth();
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Raylib.ClearBackground(RaylibColors.ToRaylib(cam.Clear == CameraClear.SolidColor ? cam.ClearColor : settings.SkyHorizon));
        Rlgl.DisableScissorTest();
    }

    /// <summary>The sky dome after the opaque pass, at the far plane, so only uncovered pixels pay for it.</summary>
    void DrawSky(RenderSettings settings, EngineCamera cam, Vector3 eye)
    {
        SetVec3(sky, skyTop, settings.SkyTop);
        SetVec3(sky, skyHorizon, settings.SkyHorizon);
        SetVec3(sky, skyBottom, settings.SkyBottom);
        float radius = (cam.NearClip + cam.FarClip) * 0.5f;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(skyDome.Parts[0], skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye)));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    void SetFrameUniforms(RenderSettings settings, int lightCount, Vector3 eye)
    {
        var key = lightCount > 0 ? lights[0] : null;
        var fill = lightCount > 1 ? lights[1] : null;
        lit.SetFrame(settings, key, fill, eye, Quality);
        skinned.SetFrame(settings, key, fill, eye, Quality);
        litByVertex.SetFrame(settings, key, fill, eye, Quality);
        skinnedByVertex.SetFrame(settings, key, fill, eye, Quality);
    }

    /// <summary>What draws moving rigid parts at this level.</summary>
    LitProgram BodyProgram => Quality.PixelLitBodies ? lit : litByVertex;

    static void SetVec3(Shader shader, int loc, Vector4 v) => SetVec3(shader, loc, new Vector3(v.X, v.Y, v.Z));

    static void SetVec3(Shader shader, int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    void DrawGpu(LitProgram program, GpuMesh mesh, EngineMaterial material, in Matrix4x4 model)
    {
        program.Use(material, textures);
        var transposed = Matrix4x4.Transpose(model);
        // A mirroring scale turns the winding inside out.
        bool mirrored = model.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        foreach (var part in mesh.Parts)
        {
            Raylib.DrawMesh(part, program.Material, transposed);
            DrawCalls++;
        }
        if (mirrored) Rlgl.SetCullFace(1);
    }

    /// <summary>Every visible skinned renderer, its bones' matrices handed to the vertex stage: the mesh stays on the card as it was uploaded.</summary>
    void DrawSkinned(Scene scene, in Frustum frustum, EngineCamera cam)
    {
        var program = Quality.PixelLitBodies ? skinned : skinnedByVertex;
        var eye = cam.Transform.Position;
        foreach (var r in scene.All<SkinnedMeshRenderer>())
        {
            if (!Drawable(r, frustum)) continue;
            program.Use(r.Material!, textures);
            DrawBent(r, r.MeshFor(eye, cam.FieldOfView)!, program.Shader, program.Bones, program.Material);
        }
    }

    static bool Drawable(SkinnedMeshRenderer r, in Frustum frustum)
    {
        if (!r.IsActiveAndEnabled || r.Mesh?.Skin == null || r.Material == null || r.Bones.Length > Shaders.MaxBones) return false;
        var (min, max) = r.WorldBounds();
        return frustum.Sees((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f);
    }

    /// <summary>Draws <paramref name="mesh"/> on a skinned renderer's bones through <paramref name="shader"/>, the top three rows of the bones' matrices handed to the vertex stage.</summary>
    void DrawBent(SkinnedMeshRenderer r, EngineMesh mesh, Shader shader, int boneLocation, Raylib_cs.Material material)
    {
        r.UpdateBoneMatrices();
        var matrices = r.BoneMatrices;
        // The vertex stage dots a position with each of these rows: the matrices' columns, as they map a row vector.
        for (int i = 0; i < matrices.Length; i++)
        {
            ref readonly var m = ref matrices[i];
            boneRows[3 * i] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            boneRows[3 * i + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            boneRows[3 * i + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }
        Rlgl.EnableShader(shader.Id);
        fixed (Vector4* rows = boneRows) Rlgl.SetUniform(boneLocation, rows, (int)ShaderUniformDataType.Vec4, 3 * matrices.Length);
        foreach (var part in Gpu(mesh).Parts)
        {
            Raylib.DrawMesh(part, material, Matrix4x4.Identity);
            DrawCalls++;
        }
    }

    /// <summary>Flattens the bodies standing on the shadow plane into the shadow mask along the key light; the mask covers just the floor those shadows fall on.</summary>
    void CastShadows(Scene scene, RenderSettings settings, Light? key)
    {
        shadowsCast = false;
        if (Quality.Shadows != ShadowKind.Cast) return;
        var light = KeepSteep(key == null ? -Vector3.UnitY : Vector3.Normalize(key.Direction));
        float plane = settings.ShadowPlaneHeight;
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var r in scene.All<SkinnedMeshRenderer>())
        {
            if (!CastsOutline(r, settings)) continue;
            var (min, max) = r.WorldBounds();
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
                var flat = p + light * (MathF.Max(p.Y - plane, 0f) / -light.Y);
                lo = Vector2.Min(lo, new Vector2(flat.X, flat.Z));
                hi = Vector2.Max(hi, new Vector2(flat.X, flat.Z));
            }
        }
        if (lo.X > hi.X) return;
        shadowFloor = (lo, hi);
        EnsureShadowMask();
        Raylib.BeginTextureMode(shadowMask);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.SetShaderValue(castShadow, castLight, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(castShadow, castPlane, plane, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(castShadow, castRect, new Vector4(lo.X, lo.Y, 1f / (hi.X - lo.X), 1f / (hi.Y - lo.Y)), ShaderUniformDataType.Vec4);
        // Outside the 3D view the depth test is off, as the interface drawn next needs it; both faces mark the mask.
        Rlgl.DisableBackfaceCulling();
        foreach (var r in scene.All<SkinnedMeshRenderer>())
            if (CastsOutline(r, settings)) DrawBent(r, r.LodMesh ?? r.Mesh!, castShadow, castBones, castShadowMaterial);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        shadowsCast = true;
    }

    /// <summary>The key light, tipped down to at least the steepness the cast shadow's vertex stage keeps.</summary>
    static Vector3 KeepSteep(Vector3 light) => Vector3.Normalize(new Vector3(light.X, MathF.Min(light.Y, -0.35f), light.Z));

    void EnsureShadowMask()
    {
        if (shadowMask.Id != 0) return;
        shadowMask = Raylib.LoadRenderTexture(ShadowMaskSize, ShadowMaskSize);
        // Filtered, so the outline's edge comes out soft.
        Raylib.SetTextureFilter(shadowMask.Texture, TextureFilter.Bilinear);
    }

    static bool CastsOutline(SkinnedMeshRenderer r, RenderSettings settings) =>
        r.CastShadow && r.IsActiveAndEnabled && r.Mesh?.Skin != null && r.Bones.Length <= Shaders.MaxBones && StandsOnPlane(r, settings);

    /// <summary>A body whose lowest point is on the shadow plane or a jump above it: it gets a cast shadow where the level draws them.</summary>
    static bool StandsOnPlane(SkinnedMeshRenderer r, RenderSettings settings)
    {
        float bottom = r.WorldBounds().Min.Y - settings.ShadowPlaneHeight;
        return bottom is > -0.2f and < 0.8f;
    }

    void AddDynamic(EngineMesh mesh, EngineMaterial material, in Matrix4x4 model)
    {
        if (!dynamicActive.TryGetValue(material, out var batch))
        {
            if (!dynamicPool.TryGetValue(material, out batch))
            {
                batch = new DynamicBatch { Material = material };
                dynamicPool[material] = batch;
            }
            dynamicActive[material] = batch;
        }
        if (batch.TryAdd(mesh, model)) return;
        DrawBatch(batch);
        batch.TryAdd(mesh, model);
    }

    /// <summary>Frees the batches of materials the renderer has seen; a new scene brings its own materials.</summary>
    void DisposeDynamicBatches()
    {
        foreach (var pool in dynamicPools)
        {
            foreach (var b in pool.Values) b.Dispose();
            pool.Clear();
        }
    }

    void DrawDynamic()
    {
        foreach (var batch in dynamicActive.Values) DrawBatch(batch);
        dynamicActive.Clear();
    }

    void DrawBatch(DynamicBatch batch)
    {
        if (batch.PartCount == 0) return;
        var program = BodyProgram;
        program.Use(batch.Material!, textures);
        Raylib.DrawMesh(batch.Build(), program.Material, Matrix4x4.Identity);
        DrawCalls++;
        batch.Clear();
    }

    GpuMesh Gpu(EngineMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var gpu)) return gpu;
        gpu = new GpuMesh(mesh);
        meshes[mesh] = gpu;
        return gpu;
    }

    /// <summary>A soft dark spot on the floor under each body of moving shadow casters (the parts under one animator, else one root), fading as it rises.</summary>
    /// <remarks>A group spread wider than <see cref="MaxBlobRadius"/> gets one spot per part instead. The spot is twice the outline: its soft edge fades out early.</remarks>
    void DrawBlobShadows(Scene scene, RenderSettings settings)
    {
        shadowGroups.Clear();
        foreach (var r in scene.All<Renderer>())
        {
            if (!Casts(r, settings)) continue;
            var f = Footprint(r);
            if (f.Centre.Y < settings.ShadowPlaneHeight) continue;
            var body = Body(r);
            shadowGroups.TryGetValue(body, out var g);
            shadowGroups[body] = g.Add(f);
        }
        foreach (var g in shadowGroups.Values)
            if (g.Radius <= MaxBlobRadius) Blob(settings, g.Centre, g.Radius, g.Bottom);
        foreach (var r in scene.All<Renderer>())
        {
            if (!Casts(r, settings) || !shadowGroups.TryGetValue(Body(r), out var g) || g.Radius <= MaxBlobRadius) continue;
            var f = Footprint(r);
            if (f.Centre.Y >= settings.ShadowPlaneHeight) Blob(settings, f.Centre, f.Radius, f.Bottom);
        }
        DrawCalls += billboards.Flush();
    }

    /// <summary>The object a part's shadow belongs to: the animated body it is a bone of, or its top-most parent.</summary>
    static Ringside.Engine.Transform Body(Renderer r) => r.GetComponentInParent<Animator>()?.Transform ?? r.Transform.Root;

    bool Casts(Renderer r, RenderSettings settings) => r.CastShadow && r.IsActiveAndEnabled && r.Mesh != null && r.Material != null
        && (r is MeshRenderer m ? !batches.IsMerged(m) : r.Mesh.Skin != null
            && !(Quality.Shadows == ShadowKind.Cast && StandsOnPlane((SkinnedMeshRenderer)r, settings)));

    /// <summary>Where a caster stands now: a skinned body by its bones' reach, so the spot follows the pose; a rigid mesh by its bounds.</summary>
    static (Vector3 Centre, float Radius, float Bottom) Footprint(Renderer r)
    {
        if (r is not SkinnedMeshRenderer skin) return Footprint(r.Mesh!, r.Transform.LocalToWorld);
        var (min, max) = skin.WorldBounds();
        var half = (max - min) * 0.5f;
        return (min + half, MathF.Max(half.X, half.Z), min.Y);
    }

    /// <summary>Where a caster stands: its centre, the radius of its outline seen from above, and its lowest point.</summary>
    static (Vector3 Centre, float Radius, float Bottom) Footprint(EngineMesh mesh, in Matrix4x4 model)
    {
        var (centre, radius) = WorldSphere(mesh, model);
        var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        float scale = radius / MathF.Max(half.Length(), 1e-6f);
        return (centre, MathF.Max(half.X, half.Z) * scale, centre.Y - half.Y * scale);
    }

    const float MaxBlobRadius = 1.5f;

    // Shadows lie a few centimetres up, so floor decals (ring logos) do not cover them.
    const float FloorLift = 0.03f;
    readonly Dictionary<Ringside.Engine.Transform, ShadowGroup> shadowGroups = new();

    void Blob(RenderSettings settings, Vector3 centre, float radius, float bottom)
    {
        float fade = 1f - Math.Clamp((bottom - settings.ShadowPlaneHeight) / 2.5f, 0f, 1f);
        float alpha = settings.ShadowStrength * fade;
        if (alpha < 0.02f) return;
        billboards.FloorSpot(new Vector3(centre.X, settings.ShadowPlaneHeight + FloorLift, centre.Z), radius * 2f, new Vector4(0f, 0f, 0f, alpha));
    }

    /// <summary>The floor footprint of a group of casters: a circle around them in XZ and their lowest point.</summary>
    readonly record struct ShadowGroup(Vector2 Min, Vector2 Max, float Bottom, bool Any)
    {
        public Vector3 Centre => new((Min.X + Max.X) * 0.5f, 0f, (Min.Y + Max.Y) * 0.5f);
        public float Radius => MathF.Max(Max.X - Min.X, Max.Y - Min.Y) * 0.5f;

        public ShadowGroup Add((Vector3 Centre, float Radius, float Bottom) f)
        {
            var c = new Vector2(f.Centre.X, f.Centre.Z);
            var lo = c - new Vector2(f.Radius);
            var hi = c + new Vector2(f.Radius);
            return Any
                ? new ShadowGroup(Vector2.Min(Min, lo), Vector2.Max(Max, hi), MathF.Min(Bottom, f.Bottom), true)
                : new ShadowGroup(lo, hi, f.Bottom, true);
        }
    }

    /// <summary>Every live particle as a soft quad facing the camera; lower qualities draw an even share of them.</summary>
    void DrawParticles(Scene scene, EngineCamera cam)
    {
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        float share = Quality.ParticleFraction;
        float kept = 0f;
        var effects = scene.All<ParticleEffect>();
        for (int e = 0; e < effects.Count; e++)
        {
            if (!effects[e].IsActiveAndEnabled) continue;
            foreach (var emitter in effects[e].Emitters)
            {
                foreach (ref readonly var p in emitter.LiveParticles)
                {
                    kept += share;
                    if (kept < 1f) continue;
                    kept -= 1f;
                    billboards.Facing(p.Position, p.Size, right, up, p.Color);
                }
            }
        }
        DrawCalls += billboards.Flush();
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) m.Dispose();
        foreach (var m in batchMeshes) m.Dispose();
        DisposeDynamicBatches();
        skyDome.Dispose();
        if (offscreen.Id != 0) Raylib.UnloadRenderTexture(offscreen);
        if (shadowMask.Id != 0) Raylib.UnloadRenderTexture(shadowMask);
        Raylib.UnloadTexture(softDot);
        lit.Dispose();
        skinned.Dispose();
        litByVertex.Dispose();
        skinnedByVertex.Dispose();
        Raylib.UnloadShader(castShadow);
        Raylib.UnloadShader(sky);
        Raylib.UnloadShader(antiAlias);
    }
}

/// <summary>Whether a level's edge smoothing is drawn: as the driver suits (not on a software rasteriser), always, or never.</summary>
public enum EdgeSmoothing { Auto, On, Off }
