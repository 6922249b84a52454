using System.Numerics;
using Emberfall.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Camera = Emberfall.Engine.Rendering.Camera;
using Color = Emberfall.Engine.Color;
using EngineMaterial = Emberfall.Engine.Rendering.Material;
using EngineMesh = Emberfall.Engine.Rendering.Mesh;
using Light = Emberfall.Engine.Rendering.Light;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// Draws a level through one camera: the sun's shadow map, then sky, opaque meshes (instanced where a
/// mesh and material repeat), decals, transparent meshes back to front, particles and editor drawing.
/// Per-frame work reuses its lists and arrays, so a steady frame allocates nothing.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    const int MaxLights = 8;
    const int ShadowSize = 2048;

    // raylib makes a fresh instance buffer per instanced call; on small batches plain draws are faster
    // (measured on Mesa llvmpipe: batches of 6 took 135 ms instanced against 89 ms plain).
    const int MinInstances = 16;

    sealed class Batch
    {
        public RlMeshRef Mesh;
        public EngineMaterial Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    readonly record struct RlMeshRef(GpuMesh Gpu, int Part);

    struct TransparentItem
    {
        public RlMeshRef Mesh;
        public EngineMaterial Material;
        public Matrix4x4 Model;
        public float Distance;
    }

    readonly ShaderProgram lit, litInstanced, depth, depthInstanced;
    readonly ShadowMap shadow;
    readonly MeshCache meshes;
    readonly StaticBatches statics;
    readonly MeshRetention retention = new();
    readonly TextureCache textures = new();
    readonly Dictionary<(GpuMesh, int, EngineMaterial), Batch> opaqueBatches = new();
    readonly Dictionary<(GpuMesh, int), Batch> casterBatches = new();
    readonly List<Batch> opaqueInUse = new(), castersInUse = new();
    TransparentItem[] transparent = new TransparentItem[64];
    int transparentCount;
    readonly Vector4[] lightPosRange = new Vector4[MaxLights], lightColorKind = new Vector4[MaxLights], lightDirCone = new Vector4[MaxLights];
    readonly Light?[] chosenLights = new Light?[MaxLights];
    readonly float[] chosenScores = new float[MaxLights];
    readonly EngineMesh placeholder;
    readonly EngineMaterial placeholderMaterial = new() { Name = "missing", Color = Color.Magenta, Emission = new Color(0.35f, 0f, 0.35f) };
    readonly Texture2D spot;
    readonly Texture2D white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    readonly EngineLog log;
    readonly Comparison<TransparentItem> farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    RenderStats stats;
    Levels.ContentFolder? engineContent;
    Scene? drawnScene;

    public SceneRenderer(EngineLog log)
    {
        this.log = log;
        meshes = new MeshCache(log);
        statics = new StaticBatches(meshes);
        lit = new ShaderProgram("lit", ShaderSources.LitVertex, ShaderSources.LitFragment, log, instanced: false);
        litInstanced = new ShaderProgram("lit instanced", ShaderSources.LitVertexInstanced, ShaderSources.LitFragment, log, instanced: true);
        depth = new ShaderProgram("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment, log, instanced: false);
        depthInstanced = new ShaderProgram("shadow depth instanced", ShaderSources.DepthVertexInstanced, ShaderSources.DepthFragment, log, instanced: true);
        shadow = new ShadowMap(ShadowSize);
        if (!shadow.Valid) log.Error("the shadow map could not be created; drawing without shadows");
        lit.UseShadowMap(shadow.DepthTexture);
        litInstanced.UseShadowMap(shadow.DepthTexture);
        Image img = RL.GenImageGradientRadial(64, 64, 0.25f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        spot = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(spot, TextureFilter.Bilinear);
        placeholder = PlaceholderCube();
    }

    public RenderStats Stats => stats;

    /// <summary>True when the instanced path is usable (its shader compiled).</summary>
    public bool Instancing { get; set; } = true;

    public void Render(GameEngine engine, Camera? camera, int width, int height, RenderTexture2D? target)
    {
        stats = default;
        engineContent = engine.Content;
        RenderWorld world = engine.Scene.Rendering;
        if (!ReferenceEquals(engine.Scene, drawnScene)) SceneReplaced(engine);
        RenderSettings settings = world.Settings;
        if (camera == null)
        {
            if (target is RenderTexture2D t0) RL.BeginTextureMode(t0);
            RL.ClearBackground(RaylibFrame.Color(settings.SkyHorizon));
            if (target != null) RL.EndTextureMode();
            return;
        }

        float aspect = height > 0 ? width / (float)height : 1f;
        float near = Math.Max(0.01f, camera.NearClip), far = Math.Max(near + 0.1f, camera.FarClip);
        Vector3 camPos = camera.Transform.Position;
        Quaternion camRot = camera.Transform.Rotation;
        var frustum = new Frustum(camPos, camRot, camera.FieldOfView, aspect, near, far);

        Light? sun = FindSun(world);
        bool shadows = sun != null && sun.Shadows && shadow.Valid && depth.Compiled;
        if (shadows)
        {
            Vector3 forward = camera.Transform.Forward;
            float reach = Math.Max(5f, settings.ShadowDistance);
            shadow.Aim(RaylibFrame.Point(camPos + forward * reach * 0.35f), RaylibFrame.Point(sun!.Transform.Forward), reach * 0.5f, reach * 3f);
        }

        CollectDrawables(engine, world, frustum, camPos, shadows);
        stats.UploadedMeshes = meshes.Count;
        if (shadows) DrawShadowPass();
        if (target is RenderTexture2D t) RL.BeginTextureMode(t);

        DrawSky(settings, camera, width, height);

        var cam3d = new Camera3D
        {
            Position = RaylibFrame.Point(camPos),
            Target = RaylibFrame.Point(camPos + camera.Transform.Forward),
            Up = RaylibFrame.Point(camera.Transform.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        RL.BeginMode3D(cam3d);
        Rlgl.SetMatrixProjection(RaylibFrame.ToRaylib(RaylibFrame.Perspective(camera.FieldOfView, aspect, near, far)));
        SetFrameUniforms(world, settings, sun, shadows, camPos);

        foreach (Batch b in opaqueInUse) DrawBatch(b, lit, litInstanced);
        DrawDecals(world);
        DrawTransparent();
        DrawParticles(world, cam3d);
        if (engine.DebugOverlay) DebugDrawing.Draw(engine.DebugDraw);
        RL.EndMode3D();
        if (target != null) RL.EndTextureMode();
    }

    // ---- gathering ----

    void CollectDrawables(GameEngine engine, RenderWorld world, in Frustum frustum, Vector3 camPos, bool shadows)
    {
        foreach (Batch b in opaqueInUse) b.Count = 0;
        foreach (Batch b in castersInUse) b.Count = 0;
        opaqueInUse.Clear();
        castersInUse.Clear();
        transparentCount = 0;

        if (statics.Update(world)) DropBatchesOfForgottenMeshes();
        IReadOnlyList<MeshRenderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.IsActiveAndEnabled || statics.IsMember(r)) continue;
            EngineMesh? mesh = r.Mesh;
            GpuMesh? gpu = mesh != null ? meshes.Get(mesh) : null;
            Matrix4x4 world4 = r.Transform.LocalToWorldMatrix;
            if (gpu == null)
            {
                engine.Log.WarningOnce($"renderer:{r.SceneObject.Path}", $"object '{r.SceneObject.Path}': MeshRenderer has no drawable mesh (add a MeshFilter with a mesh); drawing a magenta placeholder");
                mesh = placeholder;
                gpu = meshes.Get(placeholder)!;
            }
            Bounds b = mesh!.Bounds;
            Vector3 center = Vector3.Transform(b.Center, world4);
            var scale = new Vector3(new Vector3(world4.M11, world4.M12, world4.M13).Length(), new Vector3(world4.M21, world4.M22, world4.M23).Length(), new Vector3(world4.M31, world4.M32, world4.M33).Length());
            float radius = (b.Extents * scale).Length();
            bool visible = frustum.Intersects(center, radius);
            bool casts = shadows && r.CastShadows && shadow.Covers(RaylibFrame.Point(center), radius);
            if (!visible && !casts) { stats.Culled++; continue; }
            Matrix4x4 model = RaylibFrame.Model(world4);
            EngineMaterial[] materials = r.Materials;
            for (int part = 0; part < gpu.Parts.Length; part++)
            {
                EngineMaterial material = materials.Length == 0 ? MissingMaterial(engine, r) : materials[Math.Min(part, materials.Length - 1)] ?? MissingMaterial(engine, r);
                if (ReferenceEquals(mesh, placeholder)) material = placeholderMaterial;
                if (casts && !material.Transparent) CasterBatch(gpu, part).Add(model);
                if (!visible) continue;
                if (material.Transparent) AddTransparent(new RlMeshRef(gpu, part), material, model, Vector3.DistanceSquared(center, camPos));
                else OpaqueBatch(gpu, part, material).Add(model);
            }
            if (visible) stats.Objects++;
            if (casts) stats.ShadowCasters++;
        }
        AddStaticChunks(frustum, shadows);
        if (transparentCount > 1) transparent.AsSpan(0, transparentCount).Sort(farFirst);
    }

    // A level load: free the old level's own meshes, and the batches keyed by its meshes and materials.
    void SceneReplaced(GameEngine engine)
    {
        drawnScene = engine.Scene;
        IReadOnlyList<EngineMesh> stale = retention.Stale(meshes.Meshes, engine.Assets, engine.Scene.Rendering);
        for (int i = 0; i < stale.Count; i++) meshes.Forget(stale[i]);
        opaqueBatches.Clear();
        casterBatches.Clear();
    }

    void DropBatchesOfForgottenMeshes()
    {
        foreach ((GpuMesh, int, EngineMaterial) key in opaqueBatches.Keys)
            if (!key.Item1.Valid) opaqueBatches.Remove(key);
        foreach ((GpuMesh, int) key in casterBatches.Keys)
            if (!key.Item1.Valid) casterBatches.Remove(key);
    }

    void AddStaticChunks(in Frustum frustum, bool shadows)
    {
        IReadOnlyList<StaticBatches.Chunk> chunks = statics.Chunks;
        Matrix4x4 identity = RaylibFrame.Model(Matrix4x4.Identity);
        for (int i = 0; i < chunks.Count; i++)
        {
            StaticBatches.Chunk c = chunks[i];
            bool visible = frustum.Intersects(c.Center, c.Radius);
            bool casts = shadows && c.CastShadows && shadow.Covers(RaylibFrame.Point(c.Center), c.Radius);
            if (!visible && !casts) { stats.Culled++; continue; }
            GpuMesh? gpu = meshes.Get(c.Mesh);
            if (gpu == null) continue;
            if (casts) CasterBatch(gpu, 0).Add(identity);
            if (visible) { OpaqueBatch(gpu, 0, c.Material).Add(identity); stats.Objects++; }
            if (casts) stats.ShadowCasters++;
        }
    }

    EngineMaterial MissingMaterial(GameEngine engine, MeshRenderer r)
    {
        engine.Log.WarningOnce($"material:{r.SceneObject.Path}", $"object '{r.SceneObject.Path}': MeshRenderer has no material; drawing magenta");
        return placeholderMaterial;
    }

    Batch OpaqueBatch(GpuMesh gpu, int part, EngineMaterial material)
    {
        if (!opaqueBatches.TryGetValue((gpu, part, material), out Batch? b))
        {
            b = new Batch { Mesh = new RlMeshRef(gpu, part), Material = material };
            opaqueBatches.Add((gpu, part, material), b);
        }
        if (b.Count == 0) opaqueInUse.Add(b);
        return b;
    }

    Batch CasterBatch(GpuMesh gpu, int part)
    {
        if (!casterBatches.TryGetValue((gpu, part), out Batch? b))
        {
            b = new Batch { Mesh = new RlMeshRef(gpu, part), Material = placeholderMaterial };
            casterBatches.Add((gpu, part), b);
        }
        if (b.Count == 0) castersInUse.Add(b);
        return b;
    }

    void AddTransparent(RlMeshRef mesh, EngineMaterial material, in Matrix4x4 model, float distance)
    {
        if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparentCount * 2);
        transparent[transparentCount++] = new TransparentItem { Mesh = mesh, Material = material, Model = model, Distance = distance };
    }

    static Light? FindSun(RenderWorld world)
    {
        Light? sun = null;
        IReadOnlyList<Light> lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (l.Type == LightType.Directional && l.IsLit && (sun == null || l.Intensity > sun.Intensity)) sun = l;
        }
        return sun;
    }

    // ---- passes ----

    void DrawShadowPass()
    {
        RL.BeginTextureMode(shadow.Target);
        RL.ClearBackground(new Raylib_cs.Color(255, 255, 255, 255));
        var lightCam = new Camera3D { Position = shadow.Center - shadow.Direction, Target = shadow.Center, Up = Vector3.UnitY, FovY = 10, Projection = CameraProjection.Orthographic };
        RL.BeginMode3D(lightCam);
        Rlgl.SetMatrixModelView(RaylibFrame.ToRaylib(shadow.View));
        Rlgl.SetMatrixProjection(RaylibFrame.ToRaylib(shadow.Projection));
        foreach (Batch b in castersInUse) DrawDepthBatch(b);
        RL.EndMode3D();
        RL.EndTextureMode();
    }

    void DrawDepthBatch(Batch b)
    {
        Raylib_cs.Mesh mesh = b.Mesh.Gpu.Parts[b.Mesh.Part];
        if (b.Count >= MinInstances && Instancing && depthInstanced.Compiled)
        {
            RL.DrawMeshInstanced(mesh, depthInstanced.Material, b.Transforms, b.Count);
            stats.DrawCalls++;
            return;
        }
        for (int i = 0; i < b.Count; i++) RL.DrawMesh(mesh, depth.Material, b.Transforms[i]);
        stats.DrawCalls += b.Count;
    }

    void DrawBatch(Batch b, ShaderProgram single, ShaderProgram instanced)
    {
        Raylib_cs.Mesh mesh = b.Mesh.Gpu.Parts[b.Mesh.Part];
        bool useInstancing = b.Count >= MinInstances && Instancing && instanced.Compiled;
        ShaderProgram program = useInstancing ? instanced : single;
        ApplyMaterial(program, b.Material);
        if (useInstancing)
        {
            RL.DrawMeshInstanced(mesh, program.Material, b.Transforms, b.Count);
            stats.DrawCalls++;
            return;
        }
        for (int i = 0; i < b.Count; i++) RL.DrawMesh(mesh, program.Material, b.Transforms[i]);
        stats.DrawCalls += b.Count;
    }

    void ApplyMaterial(ShaderProgram program, EngineMaterial m)
    {
        Texture2D? texture = null;
        bool missingTexture = false;
        if (m.Texture != null && engineContent != null)
        {
            texture = textures.Get(m.Texture, engineContent, log);
            missingTexture = texture == null;
        }
        program.SetSurface(RaylibFrame.Color(missingTexture ? Color.Magenta : m.Color), texture ?? white);
        program.Set("emission", RaylibFrame.LinearRgb(m.Emission));
        program.Set("flatShading", m.FlatShading ? 1 : 0);
        program.Set("gridCell", Math.Max(0f, m.Grid));
    }

    void SetFrameUniforms(RenderWorld world, RenderSettings s, Light? sun, bool shadows, Vector3 camPos)
    {
        int count = ChooseLights(world, camPos);
        stats.Lights = count;
        for (int k = 0; k < 2; k++)
        {
            ShaderProgram p = k == 0 ? lit : litInstanced;
            if (!p.Compiled) continue;
            p.Set("viewPos", RaylibFrame.Point(camPos));
            p.Set("sunDirection", sun != null ? Vector3.Normalize(RaylibFrame.Point(sun.Transform.Forward)) : -Vector3.UnitY);
            p.Set("sunColor", sun != null ? RaylibFrame.LinearRgb(sun.Color, sun.Intensity) : Vector3.Zero);
            p.Set("ambientSky", RaylibFrame.LinearRgb(s.AmbientSky, s.AmbientIntensity));
            p.Set("ambientGround", RaylibFrame.LinearRgb(s.AmbientGround, s.AmbientIntensity));
            p.Set("fogColor", RaylibFrame.Rgb(s.FogColor));
            p.Set("fogRange", s.Fog ? new Vector2(s.FogStart, s.FogEnd) : Vector2.Zero);
            p.Set("lightCount", count);
            p.Set("lightPosRange", lightPosRange.AsSpan(0, Math.Max(1, count)));
            p.Set("lightColorKind", lightColorKind.AsSpan(0, Math.Max(1, count)));
            p.Set("lightDirCone", lightDirCone.AsSpan(0, Math.Max(1, count)));
            p.Set("shadowsOn", shadows ? 1 : 0);
            p.Set("shadowTexel", 1f / shadow.Size);
            // A texel's width along the normal, and about 2 cm of depth.
            p.Set("shadowBias", new Vector2(2f * shadow.HalfSize / shadow.Size, 0.02f / Math.Max(1f, shadow.Depth)));
            if (shadows) p.SetMatrix("lightViewProj", RaylibFrame.ToRaylib(shadow.View * shadow.Projection));
        }
    }

    /// <summary>The point and spot lights that matter most to this view: bright, near and in reach.</summary>
    int ChooseLights(RenderWorld world, Vector3 camPos)
    {
        int count = 0;
        IReadOnlyList<Light> lights = world.Lights;
        for (int li = 0; li < lights.Count; li++)
        {
            Light l = lights[li];
            if (l.Type == LightType.Directional || !l.IsLit || l.Range <= 0f) continue;
            float distance = Math.Max(0f, Vector3.Distance(l.Transform.Position, camPos) - l.Range);
            float score = l.Intensity / (1f + distance * distance * 0.01f);
            int slot = count < MaxLights ? count++ : -1;
            if (slot < 0)
            {
                int weakest = 0;
                for (int i = 1; i < MaxLights; i++) if (chosenScores[i] < chosenScores[weakest]) weakest = i;
                if (chosenScores[weakest] >= score) continue;
                slot = weakest;
            }
            chosenLights[slot] = l;
            chosenScores[slot] = score;
        }
        for (int i = 0; i < count; i++)
        {
            Light l = chosenLights[i]!;
            lightPosRange[i] = new Vector4(RaylibFrame.Point(l.Transform.Position), l.Range);
            lightColorKind[i] = new Vector4(RaylibFrame.LinearRgb(l.Color, l.Intensity), l.Type == LightType.Spot ? 2f : 1f);
            float cone = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f);
            lightDirCone[i] = new Vector4(Vector3.Normalize(RaylibFrame.Point(l.Transform.Forward)), cone);
            chosenLights[i] = null;
        }
        return count;
    }

    static void DrawSky(RenderSettings s, Camera camera, int width, int height)
    {
        // The horizon's height on screen: where a far point straight ahead at eye level lands.
        Vector3 flat = camera.Transform.Forward;
        flat.Y = 0f;
        float horizon;
        if (flat.LengthSquared() < 1e-6f) horizon = camera.Transform.Forward.Y < 0 ? -height : height * 2f;
        else
        {
            Vector3 far = camera.Transform.Position + Vector3.Normalize(flat) * 10000f;
            horizon = height - camera.WorldToScreenPoint(far).Y * (height / Math.Max(1f, camera.PixelSize.Y));
        }
        int h = (int)Math.Clamp(horizon, -1f, height + 1f);
        RL.ClearBackground(RaylibFrame.Color(s.Fog ? s.FogColor : s.SkyHorizon));
        if (h > 0) RL.DrawRectangleGradientV(0, 0, width, h, RaylibFrame.Color(s.SkyTop), RaylibFrame.Color(s.SkyHorizon));
        if (h < height) RL.DrawRectangleGradientV(0, h, width, height - h, RaylibFrame.Color(s.Fog ? s.FogColor : s.SkyHorizon), RaylibFrame.Color(s.GroundColor));
        Rlgl.DrawRenderBatchActive();
    }

    void DrawDecals(RenderWorld world)
    {
        IReadOnlyList<Decal> decals = world.Decals;
        if (decals.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(spot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < decals.Count; i++)
        {
            Decal d = decals[i];
            if (!d.IsActiveAndEnabled) continue;
            Transform t = d.Transform;
            Vector3 right = t.Right * (d.Width * 0.5f), up = t.Up * (d.Height * 0.5f);
            Vector3 c = t.Position - t.Forward * d.Offset;
            Raylib_cs.Color col = RaylibFrame.Color(d.Color);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Vertex(c - right - up, 0, 1);
            Vertex(c + right - up, 1, 1);
            Vertex(c + right + up, 1, 0);
            Vertex(c - right + up, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        Vector3 r = RaylibFrame.Point(p);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(r.X, r.Y, r.Z);
    }

    void DrawTransparent()
    {
        if (transparentCount == 0) return;
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparentCount; i++)
        {
            ref TransparentItem item = ref transparent[i];
            ApplyMaterial(lit, item.Material);
            RL.DrawMesh(item.Mesh.Gpu.Parts[item.Mesh.Part], lit.Material, item.Model);
            stats.DrawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    void DrawParticles(RenderWorld world, Camera3D cam3d)
    {
        IReadOnlyList<ParticleEffect> effects = world.ParticleEffects;
        Rlgl.DisableDepthMask();
        for (int e = 0; e < effects.Count; e++)
        {
            ParticleEffect fx = effects[e];
            if (fx.ParticleCount == 0 || !fx.IsActiveAndEnabled) continue;
            RL.BeginBlendMode(fx.Additive ? BlendMode.Additive : BlendMode.Alpha);
            ReadOnlySpan<Particle> particles = fx.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly Particle p = ref particles[i];
                RL.DrawBillboard(cam3d, spot, RaylibFrame.Point(p.Position), fx.SizeAt(p), RaylibFrame.Color(fx.ColorAt(p)));
            }
            RL.EndBlendMode();
            stats.Particles += particles.Length;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    static EngineMesh PlaceholderCube()
    {
        var v = new Vector3[24];
        var n = new Vector3[24];
        var t = new int[36];
        int k = 0, ti = 0;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 normal = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
                normal *= sign;
                Vector3 u = axis == 0 ? Vector3.UnitY : axis == 1 ? Vector3.UnitZ : Vector3.UnitX;
                Vector3 w = Vector3.Cross(normal, u); // left-handed clockwise order: normal, then u, then w
                Vector3 c = normal * 0.5f;
                v[k] = c - u * 0.5f - w * 0.5f; v[k + 1] = c - u * 0.5f + w * 0.5f; v[k + 2] = c + u * 0.5f + w * 0.5f; v[k + 3] = c + u * 0.5f - w * 0.5f;
                for (int j = 0; j < 4; j++) n[k + j] = normal;
                Vector3 face = Vector3.Cross(v[k + 1] - v[k], v[k + 2] - v[k]);
                bool flip = Vector3.Dot(face, normal) < 0;
                int[] order = flip ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3];
                foreach (int o in order) t[ti++] = k + o;
                k += 4;
            }
        return new EngineMesh("placeholder") { Vertices = v, Normals = n, Triangles = t };
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        shadow.Dispose();
        RL.UnloadTexture(spot);
        lit.Dispose();
        litInstanced.Dispose();
        depth.Dispose();
        depthInstanced.Dispose();
    }
}
