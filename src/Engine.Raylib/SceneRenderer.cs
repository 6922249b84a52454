/*
 * Turns the engine's scene into raylib draws, once per Render call, and holds the shaders,
 * textures, shadow map and GPU meshes this takes. Render first gathers: it tests renderers against
 * the view and the shadow map and files the rest into batches, a transparent list and skinned
 * items. The passes then draw from these lists, and decals and particles straight from the world;
 * shadow depth comes first because the lit shaders sample it. Lists, bone rows and frame uniforms
 * are shared fields that hold for one Render call, so the order of the steps matters.
 */
using System.Numerics;
using System.Runtime.InteropServices;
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
/// mesh and material repeat), skinned characters (one draw each), decals, transparent meshes back to
/// front, particles and editor drawing. Each draw gets only the lights that reach it. Per-frame work
/// reuses its lists and arrays, so a steady frame allocates nothing.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    const int ShadowSize = 2048;

    // raylib makes a fresh instance buffer per instanced call; on small batches plain draws are faster
    // (measured on Mesa llvmpipe: batches of 6 took 135 ms instanced against 89 ms plain).
    const int MinInstances = 16;

    // A character whose bounding sphere spans less than this share of the screen's height (about 6 m
    // away at a 60 degree field of view) is drawn from its coarse build: its limbs' outlines then
    // differ by under a pixel.
    const float CoarseBelowScreenShare = 0.3f;

    /// <summary>
    /// Items that share one mesh part and, for colour draws, one material. A batch outlives the
    /// frame: only Count goes back to zero, and the arrays keep the size they have grown to.
    /// </summary>
    sealed class Batch
    {
        public RlMeshRef Mesh;
        public EngineMaterial Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        // Each item's bounding sphere (engine frame), for its lights; and the box around them all.
        public Vector4[] Spheres = new Vector4[8];
        /// <summary>
        /// Meaningful only while Count is above zero; the first Add of a frame overwrites what the
        /// last frame left.
        /// </summary>
        public Vector3 Min, Max;
        /// <summary>
        /// Zero also means that the batch is not yet in its in-use list. OpaqueBatch and
        /// CasterBatch rely on this, so a batch they return must get an Add at once, or the next
        /// request would list it twice.
        /// </summary>
        public int Count;

        /// <summary>How far its nearest item reaches back from the camera: near and small first, so later pixels fail the depth test before they are shaded.</summary>
        public float Depth;

        /// <summary>
        /// Grows both arrays together, 8 to 16 to 32, so that one index serves a transform and its
        /// sphere. A sphere of radius 1 at the origin and one of radius 2 at (4, 0, 0) give a box
        /// from (-1, -2, -2) to (6, 2, 2).
        /// </summary>
        public void Add(in Matrix4x4 m, Vector3 center, float radius)
        {
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Count * 2);
                Array.Resize(ref Spheres, Count * 2);
            }
            if (Count == 0) { Min = center - new Vector3(radius); Max = center + new Vector3(radius); }
            else { Min = Vector3.Min(Min, center - new Vector3(radius)); Max = Vector3.Max(Max, center + new Vector3(radius)); }
            Spheres[Count] = new Vector4(center, radius);
            Transforms[Count++] = m;
        }
    }

    /// <summary>A skinned renderer in view or in the shadow square: its bone rows start at RowStart in boneRows.</summary>
    struct SkinItem
    {
        public SkinnedMeshRenderer Renderer;
        // Drawn in colour (the coarse build when small on screen) and into the shadow map (the coarse build).
        public GpuMesh Gpu, ShadowGpu;
        /// <summary>
        /// Rows is three per bone, so a character of 20 bones takes 60 rows, and the next one
        /// starts 60 further on.
        /// </summary>
        public int RowStart, Rows;
        public Vector3 Center;
        public float Radius;
        /// <summary>
        /// The two are independent: a character behind the camera can still throw a shadow into
        /// view. At least one is true for each stored item.
        /// </summary>
        public bool Visible, Casts;
    }

    /// <summary>
    /// Names a part by its index; the raylib mesh itself is read from Gpu.Parts when it is drawn.
    /// </summary>
    readonly record struct RlMeshRef(GpuMesh Gpu, int Part);

    struct TransparentItem
    {
        public RlMeshRef Mesh;
        public EngineMaterial Material;
        public Matrix4x4 Model;
        public Vector3 Center;
        public float Radius;
        /// <summary>
        /// The squared distance from the camera to Center. Only the order counts, so the square
        /// root is spared.
        /// </summary>
        public float Distance;
    }

    readonly LitShader lit, litInstanced, litSkinned;
    readonly ShaderProgram depth, depthInstanced, depthSkinned, sky;
    readonly ShadowMap shadow;
    readonly MeshCache meshes;
    readonly StaticBatches statics;
    readonly MeshRetention retention = new();
    readonly TextureCache textures = new();
    readonly Dictionary<(GpuMesh, int, EngineMaterial), Batch> opaqueBatches = new();
    /// <summary>
    /// Keyed without a material, since the depth pass draws a part the same way whatever its
    /// material: two colours of one crate share a caster batch.
    /// </summary>
    readonly Dictionary<(GpuMesh, int), Batch> casterBatches = new();
    readonly Dictionary<(GpuMesh, int), Batch> staticCasterBatches = new();
    // Static casters are drawn into the shadow cache only when it is redrawn; moving ones every frame.
    readonly List<Batch> opaqueInUse = new(), staticCastersInUse = new(), movingCastersInUse = new();
    /// <summary>
    /// Entries from transparentCount on are left over from earlier frames and must not be read.
    /// </summary>
    TransparentItem[] transparent = new TransparentItem[64];
    int transparentCount;
    readonly DrawLights drawLights = new();
    SkinItem[] skinItems = new SkinItem[16];
    int skinCount;
    /// <summary>
    /// The bone rows of the gathered characters end to end, with room at first for 16 of MaxBones
    /// bones. CollectSkinned fills it, and both the shadow and the colour pass read it.
    /// </summary>
    Vector4[] boneRows = new Vector4[16 * SkinnedMeshRenderer.MaxBones * 3];
    int boneRowCount;
    /// <summary>
    /// Scratch space for one character at a time: DrawSkinned rewrites the leading slots before
    /// each draw and sends only those.
    /// </summary>
    readonly Vector4[] paletteColor = new Vector4[SkinnedMeshRenderer.MaxMaterials];
    readonly Vector3[] paletteEmission = new Vector3[SkinnedMeshRenderer.MaxMaterials];
    readonly EngineMesh placeholder;
    /// <summary>
    /// Stands in wherever a material is missing, and fills the Material field of caster batches,
    /// which the depth pass does not read.
    /// </summary>
    readonly EngineMaterial placeholderMaterial = new() { Name = "missing", Color = Color.Magenta, Emission = new Color(0.35f, 0f, 0.35f) };
    readonly Texture2D spot, noise;
    /// <summary>
    /// A handle to raylib's own default texture, not one made here, so Dispose leaves it alone.
    /// </summary>
    readonly Texture2D white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    readonly EngineLog log;
    /// <summary>
    /// The operands are swapped to sort in descending order, which blending needs: what lies behind
    /// must be on screen before what is in front.
    /// </summary>
    readonly Comparison<TransparentItem> farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    readonly Comparison<Batch> nearFirst = static (a, b) => a.Depth.CompareTo(b.Depth);
    RenderStats stats;
    /// <summary>
    /// Taken from the engine at each Render, so that ApplyMaterial can look up textures without
    /// being handed the engine.
    /// </summary>
    Levels.ContentFolder? engineContent;
    /// <summary>
    /// The scene of the last Render, compared by reference to notice a level load.
    /// </summary>
    Scene? drawnScene;

    /// <param name="noiseTexels">The surface noise, baked beside the window (<see cref="SurfaceNoise.Texels"/>).</param>
    /// <param name="world">The level about to be drawn: its static geometry is baked on a worker while the shaders and maps are made.</param>
    public SceneRenderer(EngineLog log, byte[] noiseTexels, RenderWorld world)
    {
        this.log = log;
        meshes = new MeshCache(log);
        statics = new StaticBatches(meshes);
        // The constructor touches neither statics nor meshes between this line and the wait at its
        // end. Code added in between must keep to that, as the worker is using them.
        Task baking = Task.Run(() => statics.Update(world));
        shadow = new ShadowMap(ShadowSize);
        if (!shadow.Valid) log.Error("the shadow map could not be created; drawing without shadows");
        // Enable is tried only on a valid map. Its answer goes to the three lit shaders, so that
        // they compare depth in the way the texture is set up.
        bool hardwareShadows = shadow.Valid && DepthCompare.Enable(shadow.DepthTexture.Id);
        if (shadow.Valid) log.Info(hardwareShadows ? "shadow map: compared in hardware" : "shadow map: the system's OpenGL library was not found; comparing in the shader");
        noise = SurfaceNoise.Load(noiseTexels);
        // Reads the shadow and noise fields when it is called, so both are assigned before the
        // first lit shader is built.
        Action<ShaderProgram> surfaces = p =>
        {
            p.UseTexture("shadowMap", ShaderLocationIndex.MapBrdf, MaterialMapIndex.Brdf, shadow.DepthTexture);
            p.UseTexture("noiseMap", ShaderLocationIndex.MapOcclusion, MaterialMapIndex.Occlusion, noise);
        };
        lit = new LitShader("lit", ShaderSources.LitVertex, hardwareShadows, log, instanced: false, surfaces);
        litInstanced = new LitShader("lit instanced", ShaderSources.LitVertexInstanced, hardwareShadows, log, instanced: true, surfaces);
        // Characters take their colours from the palette.
        litSkinned = new LitShader("lit skinned", ShaderSources.LitVertexSkinned, hardwareShadows, log, instanced: false, p =>
        {
            surfaces(p);
            // Set once here because DrawSkinned does not go through ApplyMaterial: with a white
            // surface the palette's colours come out unchanged.
            p.SetSurface(new Raylib_cs.Color(255, 255, 255, 255), white);
        });
        depth = new ShaderProgram("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment, log, instanced: false);
        depthInstanced = new ShaderProgram("shadow depth instanced", ShaderSources.DepthVertexInstanced, ShaderSources.DepthFragment, log, instanced: true);
        depthSkinned = new ShaderProgram("shadow depth skinned", ShaderSources.DepthVertexSkinned, ShaderSources.DepthFragment, log, instanced: false);
        sky = new ShaderProgram("sky", null, ShaderSources.SkyFragment, log, instanced: false);
        // A white disc that fades to transparent at its rim. Decals and particles share it and
        // tint it through the vertex colour.
        Image img = RL.GenImageGradientRadial(64, 64, 0.25f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        spot = RL.LoadTextureFromImage(img);
        // The pixels are on the GPU by now, so the copy in main memory can go.
        RL.UnloadImage(img);
        RL.SetTextureFilter(spot, TextureFilter.Bilinear);
        placeholder = PlaceholderCube();
        // Waits for the worker, so the static geometry is ready before the first Render. An
        // exception from the worker is rethrown here as itself, not wrapped in an
        // AggregateException.
        baking.GetAwaiter().GetResult();
    }

    public RenderStats Stats => stats;

    /// <summary>True when the instanced path is usable (its shader compiled).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>
    /// Draws one view. A null target means the current framebuffer, and a null camera only clears
    /// to the horizon colour. Width and height should be those of the surface drawn to, as the
    /// aspect ratio and the sky's horizon come from them.
    /// </summary>
    public void Render(GameEngine engine, Camera? camera, int width, int height, RenderTexture2D? target)
    {
        // Reset on each call, so after two views in one frame Stats tells of the second alone.
        stats = default;
        engineContent = engine.Content;
        RenderWorld world = engine.Scene.Rendering;
        // Has to come before gathering, which would otherwise find batches still keyed by the old
        // level's meshes and materials.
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
        // Keeps the depth range from collapsing or turning round: clip distances of 0 and 0 become
        // 0.01 and 0.11.
        float near = Math.Max(0.01f, camera.NearClip), far = Math.Max(near + 0.1f, camera.FarClip);
        Vector3 camPos = camera.Transform.Position;
        Quaternion camRot = camera.Transform.Rotation;
        var frustum = new Frustum(camPos, camRot, camera.FieldOfView, aspect, near, far);

        Light? sun = FindSun(world);
        // All four must hold; when one fails the frame is drawn without shadows, and no casters
        // are gathered.
        bool shadows = sun != null && sun.Shadows && shadow.Valid && depth.Compiled;
        if (shadows)
        {
            Vector3 forward = camera.Transform.Forward;
            float reach = Math.Max(5f, settings.ShadowDistance);
            // Aimed ahead of the camera, since little of what lies behind it is seen. A
            // ShadowDistance of 40 puts the aim point 14 in front and passes 20 and 120 as the
            // last two arguments. This goes before gathering, which asks shadow.Covers about each
            // candidate caster.
            shadow.Aim(RaylibFrame.Point(camPos + forward * reach * 0.35f), RaylibFrame.Point(sun!.Transform.Forward), reach * 0.5f, reach * 3f);
        }

        CollectDrawables(engine, world, frustum, camPos, camera.FieldOfView, shadows);
        stats.UploadedMeshes = meshes.Count;
        // Done before the target is bound: raylib's texture modes do not nest, and ending the
        // shadow view's mode would unbind the target.
        if (shadows) DrawShadowPass();
        if (target is RenderTexture2D t) RL.BeginTextureMode(t);

        RL.ClearBackground(RaylibFrame.Color(settings.Fog ? settings.FogColor : settings.SkyHorizon));

        var cam3d = new Camera3D
        {
            Position = RaylibFrame.Point(camPos),
            Target = RaylibFrame.Point(camPos + camera.Transform.Forward),
            Up = RaylibFrame.Point(camera.Transform.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        RL.BeginMode3D(cam3d);
        // Replaces the projection BeginMode3D has just set, which uses raylib's own clip
        // distances. This one has the same near, far and aspect as the frustum used for culling,
        // so what was kept and what is shown agree.
        Rlgl.SetMatrixProjection(RaylibFrame.ToRaylib(RaylibFrame.Perspective(camera.FieldOfView, aspect, near, far)));
        // Must precede the first lit draw: it moves the frame number on, which makes each program
        // take the new uniforms, and it readies the lights that the draws pick from.
        SetFrameUniforms(world, settings, sun, shadows, camPos);

        // Opaque surfaces cover what lies behind: blending them (raylib's default) would read and mix every pixel's colour for nothing.
        Rlgl.DrawRenderBatchActive();
        // The flush above comes first because raylib queues vertices, while a state change acts at
        // once on whatever is still queued.
        Rlgl.DisableColorBlend();
        // Characters are nearest in a third-person view: they go first, so the ground behind them is not shaded.
        DrawSkinned();
        foreach (Batch b in opaqueInUse) DrawBatch(b, lit, litInstanced);
        // The sky, decals, transparent meshes and particles that follow need it; decals and
        // particles fade out through their alpha.
        Rlgl.EnableColorBlend();
        DrawSky(settings, camera, height);
        DrawDecals(world);
        DrawTransparent();
        DrawParticles(world, cam3d);
        if (engine.DebugOverlay) DebugDrawing.Draw(engine.DebugDraw);
        RL.EndMode3D();
        if (target != null) RL.EndTextureMode();
    }

    // ---- gathering ----

    void CollectDrawables(GameEngine engine, RenderWorld world, in Frustum frustum, Vector3 camPos, float fieldOfView, bool shadows)
    {
        // The counts are reset through the lists, so this comes before the lists are cleared. In
        // the other order a batch would keep its count, and OpaqueBatch would not list it again.
        foreach (Batch b in opaqueInUse) b.Count = 0;
        foreach (Batch b in staticCastersInUse) b.Count = 0;
        foreach (Batch b in movingCastersInUse) b.Count = 0;
        opaqueInUse.Clear();
        staticCastersInUse.Clear();
        movingCastersInUse.Clear();
        transparentCount = 0;

        // Update returns true when the static geometry was rebuilt. The batches of freed meshes
        // then go, and the cached static shadows, which show the old geometry, are marked stale.
        if (statics.Update(world))
        {
            DropBatchesOfForgottenMeshes();
            shadow.Invalidate();
        }
        IReadOnlyList<MeshRenderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            // Members of a static chunk are drawn as part of it in AddStaticChunks; taking them
            // here too would draw them twice.
            if (!r.IsActiveAndEnabled || statics.IsMember(r)) continue;
            EngineMesh? mesh = r.Mesh;
            GpuMesh? gpu = mesh != null ? meshes.Get(mesh) : null;
            Matrix4x4 world4 = r.Transform.LocalToWorldMatrix;
            if (gpu == null || gpu.Skinned)
            {
                // A skinned mesh's vertices lie in the spaces of their bones: only a SkinnedMeshRenderer places them.
                engine.Log.WarningOnce($"renderer:{r.SceneObject.Path}", gpu == null
                    ? $"object '{r.SceneObject.Path}': MeshRenderer has no drawable mesh (add a MeshFilter with a mesh); drawing a magenta placeholder"
                    : $"object '{r.SceneObject.Path}': MeshRenderer has the skinned mesh '{mesh!.Name}' (draw it with a SkinnedMeshRenderer); drawing a magenta placeholder");
                // The mesh is swapped along with its GPU copy, because the bounds and the material
                // choice below go by it.
                mesh = placeholder;
                gpu = meshes.Get(placeholder)!;
            }
            Bounds b = mesh!.Bounds;
            Vector3 center = Vector3.Transform(b.Center, world4);
            // The lengths of the matrix's first three rows are the object's scale along its own
            // axes, whatever its rotation.
            var scale = new Vector3(new Vector3(world4.M11, world4.M12, world4.M13).Length(), new Vector3(world4.M21, world4.M22, world4.M23).Length(), new Vector3(world4.M31, world4.M32, world4.M33).Length());
            // Half the diagonal of the scaled box, so the sphere holds the box at any rotation.
            // Extents (1, 1, 1) at scale (2, 1, 1) give the length of (2, 1, 1), about 2.45.
            float radius = (b.Extents * scale).Length();
            bool visible = frustum.Intersects(center, radius);
            // Tested apart from visibility: an object off screen can still shade what is on it.
            bool casts = shadows && r.CastShadows && shadow.Covers(RaylibFrame.Point(center), radius);
            if (!visible && !casts) { stats.Culled++; continue; }
            Matrix4x4 model = RaylibFrame.Model(world4);
            EngineMaterial[] materials = r.Materials;
            for (int part = 0; part < gpu.Parts.Length; part++)
            {
                // When parts outnumber materials the last material repeats: three parts with two
                // materials take 0, 1 and 1. An empty list or a null slot gives magenta and one
                // warning.
                EngineMaterial material = materials.Length == 0 ? MissingMaterial(engine, r) : materials[Math.Min(part, materials.Length - 1)] ?? MissingMaterial(engine, r);
                if (ReferenceEquals(mesh, placeholder)) material = placeholderMaterial;
                // Transparent parts cast nothing, as the depth pass would give them a solid
                // shadow.
                if (casts && !material.Transparent) CasterBatch(casterBatches, movingCastersInUse, gpu, part).Add(model, center, radius);
                if (!visible) continue;
                if (material.Transparent) AddTransparent(new RlMeshRef(gpu, part), material, model, center, radius, Vector3.DistanceSquared(center, camPos));
                else OpaqueBatch(gpu, part, material).Add(model, center, radius);
            }
            // Counted once per renderer, however many parts it has.
            if (visible) stats.Objects++;
            if (casts) stats.ShadowCasters++;
        }
        AddStaticChunks(frustum, shadows);
        CollectSkinned(engine, world, frustum, camPos, fieldOfView, shadows);
        // Sorts the live part only. Leftover entries past the count would otherwise be mixed into
        // this frame's.
        if (transparentCount > 1) transparent.AsSpan(0, transparentCount).Sort(farFirst);
        for (int i = 0; i < opaqueInUse.Count; i++)
        {
            Batch b = opaqueInUse[i];
            // Distance plus radius, the smallest over the batch. A prop at 10 with radius 1 gives
            // 11, while a ground piece at 3 with radius 40 gives 43 and so is drawn after it,
            // though its centre is nearer.
            float depth = float.MaxValue;
            for (int k = 0; k < b.Count; k++)
            {
                Vector4 sphere = b.Spheres[k];
                depth = MathF.Min(depth, Vector3.Distance(new Vector3(sphere.X, sphere.Y, sphere.Z), camPos) + sphere.W);
            }
            b.Depth = depth;
        }
        // Sorting a span with a kept delegate allocates nothing (a list sorted by a comparer wraps it anew).
        CollectionsMarshal.AsSpan(opaqueInUse).Sort(nearFirst);
    }

    // A level load: free the old level's own meshes, and the batches keyed by its meshes and materials.
    void SceneReplaced(GameEngine engine)
    {
        drawnScene = engine.Scene;
        // Asked with the new scene already in place, so a mesh that the retention rules keep for
        // it is not uploaded again.
        IReadOnlyList<EngineMesh> stale = retention.Stale(meshes.Meshes, engine.Assets, engine.Scene.Rendering);
        for (int i = 0; i < stale.Count; i++) meshes.Forget(stale[i]);
        // The keys hold references to the old level's meshes and materials, so the maps are
        // emptied, not just reset. The batches are made anew as they are asked for.
        opaqueBatches.Clear();
        casterBatches.Clear();
        staticCasterBatches.Clear();
        shadow.Invalidate();
    }

    /// <summary>
    /// Takes out only the batches whose GPU mesh is gone; the others keep their grown arrays.
    /// Removing entries while walking Keys is allowed for Dictionary in modern .NET, but adding one
    /// inside these loops would throw.
    /// </summary>
    void DropBatchesOfForgottenMeshes()
    {
        foreach ((GpuMesh, int, EngineMaterial) key in opaqueBatches.Keys)
            if (!key.Item1.Valid) opaqueBatches.Remove(key);
        foreach ((GpuMesh, int) key in casterBatches.Keys)
            if (!key.Item1.Valid) casterBatches.Remove(key);
        foreach ((GpuMesh, int) key in staticCasterBatches.Keys)
            if (!key.Item1.Valid) staticCasterBatches.Remove(key);
    }

    void AddStaticChunks(in Frustum frustum, bool shadows)
    {
        IReadOnlyList<StaticBatches.Chunk> chunks = statics.Chunks;
        // A chunk's vertices are already in world space, so all chunks share the identity, put
        // through the same conversion as any other model matrix.
        Matrix4x4 identity = RaylibFrame.Model(Matrix4x4.Identity);
        for (int i = 0; i < chunks.Count; i++)
        {
            StaticBatches.Chunk c = chunks[i];
            bool visible = frustum.Intersects(c.Center, c.Radius);
            // Casters are gathered only when the cached static depth is due for a redraw. On other
            // frames the cache supplies their shadows, and they do not count as ShadowCasters.
            bool casts = shadows && c.CastShadows && shadow.NeedsStatics && shadow.Covers(RaylibFrame.Point(c.Center), c.Radius);
            if (!visible && !casts) { stats.Culled++; continue; }
            GpuMesh? gpu = meshes.Get(c.Mesh);
            if (gpu == null) continue;
            if (casts) CasterBatch(staticCasterBatches, staticCastersInUse, gpu, 0).Add(identity, c.Center, c.Radius);
            if (visible) { OpaqueBatch(gpu, 0, c.Material).Add(identity, c.Center, c.Radius); stats.Objects++; }
            if (casts) stats.ShadowCasters++;
        }
    }

    /// <summary>Poses each skinned renderer in reach: its bones' matrices as rows for the shader, and a sphere around the bones.</summary>
    void CollectSkinned(GameEngine engine, RenderWorld world, in Frustum frustum, Vector3 camPos, float fieldOfView, bool shadows)
    {
        skinCount = 0;
        boneRowCount = 0;
        // The clamp keeps the tangent finite and positive. A field of view of 60 degrees gives
        // about 0.577.
        float tanHalfFov = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        IReadOnlyList<SkinnedMeshRenderer> renderers = world.SkinnedRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            SkinnedMeshRenderer r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Mesh == null || !litSkinned.Compiled) continue;
            GpuMesh? gpu = meshes.Get(r.Mesh);
            // Drawable must pass before the loop below, which reads each bone: it rejects missing
            // and removed ones.
            if (gpu == null || !Drawable(engine, r, gpu)) continue;
            Transform[] bones = r.Bones;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            float scale = 0f;
            int rows = bones.Length * 3;
            // Doubles, or goes straight to the size needed if that is more. Resize keeps the rows
            // of the characters already gathered.
            if (boneRowCount + rows > boneRows.Length) Array.Resize(ref boneRows, Math.Max(boneRows.Length * 2, boneRowCount + rows));
            for (int b = 0; b < bones.Length; b++)
            {
                Matrix4x4 skin = r.SkinMatrix(b);
                Vector3 at = skin.Translation;
                min = Vector3.Min(min, at);
                max = Vector3.Max(max, at);
                // Each bone's scale is read from its first axis, and the largest one counts for
                // the whole character.
                scale = MathF.Max(scale, new Vector3(skin.M11, skin.M12, skin.M13).Length());
                // raylib's layout is the transpose: its first three rows are the bone's affine rows.
                Matrix4x4 m = RaylibFrame.Model(skin);
                int at3 = boneRowCount + b * 3;
                boneRows[at3] = new Vector4(m.M11, m.M12, m.M13, m.M14);
                boneRows[at3 + 1] = new Vector4(m.M21, m.M22, m.M23, m.M24);
                boneRows[at3 + 2] = new Vector4(m.M31, m.M32, m.M33, m.M34);
            }
            Vector3 center = (min + max) * 0.5f;
            // Half the diagonal of the box around the bones, plus how far the skin stands out from
            // them. A diagonal of 1.8, a Reach of 0.3 and a scale of 1 give 1.2.
            float radius = (max - min).Length() * 0.5f + r.Reach * scale;
            bool visible = frustum.Intersects(center, radius);
            bool casts = shadows && r.CastShadows && shadow.Covers(RaylibFrame.Point(center), radius) && depthSkinned.Compiled;
            // Leaves boneRowCount where it was, so the next character overwrites the rows just
            // written.
            if (!visible && !casts) { stats.Culled++; continue; }
            GpuMesh coarse = CoarseOf(engine, r, gpu);
            // Compares the sphere's radius with a share of half the view's height at that
            // distance. At 60 degrees a radius of 1 counts as small beyond about 5.8, since 0.3
            // times 0.577 is 0.173.
            bool small = radius < CoarseBelowScreenShare * Vector3.Distance(center, camPos) * tanHalfFov;
            // False when CoarseOf fell back to the full mesh, even for a small character.
            r.DrawnCoarse = small && coarse != gpu;
            if (skinCount == skinItems.Length) Array.Resize(ref skinItems, skinCount * 2);
            skinItems[skinCount++] = new SkinItem { Renderer = r, Gpu = small ? coarse : gpu, ShadowGpu = casts ? ShadowOf(engine, r, coarse) : coarse, RowStart = boneRowCount, Rows = rows, Center = center, Radius = radius, Visible = visible, Casts = casts };
            // Only now do the rows belong to the item, and the next character starts after them.
            boneRowCount += rows;
            if (visible) stats.Objects++;
            if (casts) stats.ShadowCasters++;
        }
    }

    /// <summary>Whether a skinned renderer's bones and materials cover what its mesh asks for; if not, one warning.</summary>
    static bool Drawable(GameEngine engine, SkinnedMeshRenderer r, GpuMesh gpu)
    {
        Transform[] bones = r.Bones;
        string? problem = null;
        // The checks run in order and the first failure is the one reported. More bones than the
        // mesh uses is fine, up to MaxBones; fewer would leave vertices pointing at rows that were
        // never sent.
        if (bones.Length < gpu.BoneCount) problem = $"its mesh uses {gpu.BoneCount} bones but it has {bones.Length}";
        else if (bones.Length > SkinnedMeshRenderer.MaxBones) problem = $"it has {bones.Length} bones, more than the {SkinnedMeshRenderer.MaxBones} a draw takes";
        else if (r.Mesh!.SubMeshCount > SkinnedMeshRenderer.MaxMaterials) problem = $"its mesh has {r.Mesh.SubMeshCount} sub-meshes, more than the {SkinnedMeshRenderer.MaxMaterials} materials a draw takes";
        else
            for (int b = 0; b < bones.Length; b++)
                if (bones[b] == null || bones[b].SceneObject.IsRemoved) { problem = $"bone {b} is missing"; break; }
        if (problem == null) return true;
        // Keyed by the object's path, so an object that stays broken is reported once and not on
        // each frame.
        engine.Log.WarningOnce($"skinned:{r.SceneObject.Path}", $"object '{r.SceneObject.Path}': SkinnedMeshRenderer not drawn: {problem}");
        return false;
    }

    /// <summary>The renderer's shadow build when it has a usable one (else, with one warning if it is unusable, the coarse build).</summary>
    GpuMesh ShadowOf(GameEngine engine, SkinnedMeshRenderer r, GpuMesh coarse)
    {
        // Having no shadow build is a normal setup, so it brings no warning.
        if (r.ShadowMesh == null) return coarse;
        GpuMesh? shadow = meshes.Get(r.ShadowMesh);
        if (shadow != null && shadow.Skinned && shadow.BoneCount <= r.Bones.Length) return shadow;
        engine.Log.WarningOnce($"shadow:{r.SceneObject.Path}", $"object '{r.SceneObject.Path}': SkinnedMeshRenderer's ShadowMesh '{r.ShadowMesh.Name}' does not match its bones; casting the coarse build");
        return coarse;
    }

    /// <summary>The renderer's coarse build when it has a usable one (else, with one warning if it is unusable, the full mesh).</summary>
    GpuMesh CoarseOf(GameEngine engine, SkinnedMeshRenderer r, GpuMesh full)
    {
        if (r.CoarseMesh == null) return full;
        GpuMesh? coarse = meshes.Get(r.CoarseMesh);
        // The sub-mesh counts must be equal because DrawSkinned fills the palette from the full
        // mesh's slots, and the coarse build is coloured from that same palette.
        if (coarse != null && coarse.Skinned && coarse.BoneCount <= r.Bones.Length && r.CoarseMesh.SubMeshCount == r.Mesh!.SubMeshCount) return coarse;
        engine.Log.WarningOnce($"coarse:{r.SceneObject.Path}", $"object '{r.SceneObject.Path}': SkinnedMeshRenderer's CoarseMesh '{r.CoarseMesh.Name}' does not match its mesh's bones and sub-meshes; drawing the full mesh");
        return full;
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
        // The first item of the frame puts the batch on the list to draw; for later items Count is
        // above zero and it is there already.
        if (b.Count == 0) opaqueInUse.Add(b);
        return b;
    }

    /// <summary>
    /// The same scheme for shadow casters. The caller passes a map and a list that belong together:
    /// static casters with the static list, moving ones with the moving list.
    /// </summary>
    Batch CasterBatch(Dictionary<(GpuMesh, int), Batch> batches, List<Batch> inUse, GpuMesh gpu, int part)
    {
        if (!batches.TryGetValue((gpu, part), out Batch? b))
        {
            b = new Batch { Mesh = new RlMeshRef(gpu, part), Material = placeholderMaterial };
            batches.Add((gpu, part), b);
        }
        if (b.Count == 0) inUse.Add(b);
        return b;
    }

    void AddTransparent(RlMeshRef mesh, EngineMaterial material, in Matrix4x4 model, Vector3 center, float radius, float distance)
    {
        if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparentCount * 2);
        transparent[transparentCount++] = new TransparentItem { Mesh = mesh, Material = material, Model = model, Center = center, Radius = radius, Distance = distance };
    }

    /// <summary>
    /// Picks the strongest lit directional light, or null if there is none. On a tie the first
    /// stays: intensities 1, 2 and 2 give the second light.
    /// </summary>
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

    /// <summary>
    /// The static casters into their cache when it is stale (a clear and a redraw; without a cache,
    /// into the live map every frame), the cached depth back into the live map where it was drawn
    /// over, then the moving casters, each noted where it draws.
    /// </summary>
    void DrawShadowPass()
    {
        // Read once, so that the redraw and RestoreStatics go by the same answer.
        bool drawStatics = shadow.NeedsStatics;
        if (drawStatics)
        {
            BeginShadowView(shadow.StaticTarget);
            // Clears depth as well as colour, so no caster from the earlier cache remains.
            RL.ClearBackground(new Raylib_cs.Color(255, 255, 255, 255));
            foreach (Batch b in staticCastersInUse) DrawDepthBatch(b, markMoving: false);
            EndShadowView();
        }
        shadow.RestoreStatics(drawStatics);
        // No clear follows here: the map already holds the static casters' depth, and the moving
        // ones are drawn over it.
        BeginShadowView(shadow.Target);
        foreach (Batch b in movingCastersInUse) DrawDepthBatch(b, markMoving: true);
        for (int i = 0; i < skinCount; i++)
        {
            ref SkinItem item = ref skinItems[i];
            if (!item.Casts) continue;
            // Notes where the live map is about to be drawn over, so that the static depth can be
            // put back there later.
            shadow.MarkMoving(RaylibFrame.Point(item.Center), item.Radius);
            depthSkinned.Set("boneRows", boneRows.AsSpan(item.RowStart, item.Rows));
            // The identity, because the bone rows sent just above already place the vertices in
            // the world.
            RL.DrawMesh(item.ShadowGpu.DepthPart, depthSkinned.Material, Matrix4x4.Identity);
            stats.DrawCalls++;
        }
        EndShadowView();
    }

    void BeginShadowView(RenderTexture2D target)
    {
        RL.BeginTextureMode(target);
        // This camera only serves to enter 3D mode. Both of its matrices are replaced just below
        // by those of the shadow map, and they must be set after BeginMode3D, which would
        // overwrite them.
        var lightCam = new Camera3D { Position = shadow.Center - shadow.Direction, Target = shadow.Center, Up = Vector3.UnitY, FovY = 10, Projection = CameraProjection.Orthographic };
        RL.BeginMode3D(lightCam);
        Rlgl.SetMatrixModelView(RaylibFrame.ToRaylib(shadow.View));
        Rlgl.SetMatrixProjection(RaylibFrame.ToRaylib(shadow.Projection));
    }

    static void EndShadowView()
    {
        RL.EndMode3D();
        RL.EndTextureMode();
    }

    void DrawDepthBatch(Batch b, bool markMoving)
    {
        if (markMoving)
            for (int i = 0; i < b.Count; i++)
            {
                Vector4 sphere = b.Spheres[i];
                shadow.MarkMoving(RaylibFrame.Point(new Vector3(sphere.X, sphere.Y, sphere.Z)), sphere.W);
            }
        Raylib_cs.Mesh mesh = b.Mesh.Gpu.Parts[b.Mesh.Part];
        // Instancing is only a switch, so whether the shader compiled is tested as well. Fifteen
        // items make fifteen draw calls, and sixteen make one.
        if (b.Count >= MinInstances && Instancing && depthInstanced.Compiled)
        {
            RL.DrawMeshInstanced(mesh, depthInstanced.Material, b.Transforms, b.Count);
            stats.DrawCalls++;
            return;
        }
        for (int i = 0; i < b.Count; i++) RL.DrawMesh(mesh, depth.Material, b.Transforms[i]);
        stats.DrawCalls += b.Count;
    }

    void DrawBatch(Batch b, LitShader single, LitShader instanced)
    {
        Raylib_cs.Mesh mesh = b.Mesh.Gpu.Parts[b.Mesh.Part];
        if (b.Count >= MinInstances && Instancing && instanced.Compiled)
        {
            // One call can take only one set of lights, so they are picked for a sphere around the
            // whole batch. A box from (0, 0, 0) to (6, 2, 3) gives the centre (3, 1, 1.5) and the
            // radius 3.5. The plain path below picks lights for each item.
            DrawLights.Selection lights = drawLights.Pick((b.Min + b.Max) * 0.5f, (b.Max - b.Min).Length() * 0.5f);
            ShaderProgram program = Use(instanced.For(lights, SurfaceFeaturesOf.Material(b.Material), Reach((b.Min + b.Max) * 0.5f, (b.Max - b.Min).Length() * 0.5f)));
            ApplyMaterial(program, b.Material);
            drawLights.Apply(program, lights);
            RL.DrawMeshInstanced(mesh, program.Material, b.Transforms, b.Count);
            stats.DrawCalls++;
            return;
        }
        for (int i = 0; i < b.Count; i++)
        {
            Vector4 sphere = b.Spheres[i];
            DrawOne(single, mesh, b.Material, b.Transforms[i], new Vector3(sphere.X, sphere.Y, sphere.Z), sphere.W);
        }
    }

    /// <summary>One plain draw with the lights that reach its bounding sphere.</summary>
    void DrawOne(LitShader shader, Raylib_cs.Mesh mesh, EngineMaterial material, in Matrix4x4 model, Vector3 center, float radius)
    {
        DrawLights.Selection lights = drawLights.Pick(center, radius);
        // The variant is chosen by lights, material and reach. Use comes before ApplyMaterial
        // because on a program's first draw of the frame it clears the remembered surface; the
        // other way round, the next draw would set the same material again.
        ShaderProgram program = Use(shader.For(lights, SurfaceFeaturesOf.Material(material), Reach(center, radius)));
        ApplyMaterial(program, material);
        drawLights.Apply(program, lights);
        RL.DrawMesh(mesh, program.Material, model);
        stats.DrawCalls++;
    }

    void DrawSkinned()
    {
        for (int i = 0; i < skinCount; i++)
        {
            ref SkinItem item = ref skinItems[i];
            if (!item.Visible) continue;
            EngineMaterial[] materials = item.Renderer.Materials;
            int slots = item.Renderer.Mesh!.SubMeshCount;
            for (int m = 0; m < slots; m++)
            {
                // As for plain meshes, the last material repeats when there are too few; here a
                // missing one turns magenta without a warning.
                EngineMaterial material = materials.Length == 0 ? placeholderMaterial : materials[Math.Min(m, materials.Length - 1)] ?? placeholderMaterial;
                Color c = material.Color;
                // Alpha is fixed at 1, as characters are drawn among the opaque surfaces with
                // blending off.
                paletteColor[m] = new Vector4(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);
                paletteEmission[m] = RaylibFrame.LinearRgb(material.Emission);
            }
            DrawLights.Selection lights = drawLights.Pick(item.Center, item.Radius);
            ShaderProgram program = Use(litSkinned.For(lights, SurfaceFeatures.None, Reach(item.Center, item.Radius)));
            // Only the slots of this mesh are sent; later entries may still hold another
            // character's colours.
            program.Set("paletteColor", paletteColor.AsSpan(0, slots));
            program.Set("paletteEmission", paletteEmission.AsSpan(0, slots));
            program.Set("boneRows", boneRows.AsSpan(item.RowStart, item.Rows));
            drawLights.Apply(program, lights);
            RL.DrawMesh(item.Gpu.Parts[0], program.Material, Matrix4x4.Identity);
            stats.DrawCalls++;
        }
    }

    void ApplyMaterial(ShaderProgram program, EngineMaterial m)
    {
        // Draws in a row with one material skip the uploads. This holds only within a frame, as
        // Use forgets the surface at the start of the next.
        if (ReferenceEquals(program.Surface, m)) return;
        program.Surface = m;
        Texture2D? texture = null;
        bool missingTexture = false;
        if (m.Texture != null && engineContent != null)
        {
            texture = textures.Get(m.Texture, engineContent, log);
            missingTexture = texture == null;
        }
        // A texture that fails to load shows as plain magenta; a material without one shows its
        // own colour on white.
        program.SetSurface(RaylibFrame.Color(missingTexture ? Color.Magenta : m.Color), texture ?? white);
        program.Set("emission", RaylibFrame.LinearRgb(m.Emission));
        program.Set("gridCell", Math.Max(0f, m.Grid));
    }

    /// <summary>What every lit program takes once per frame: camera, sun, ambient, fog and shadow map.</summary>
    struct FrameUniforms
    {
        public Vector3 ViewPos, SunDirection, SunColor, AmbientSky, AmbientGround, FogColor;
        /// <summary>
        /// FogRange is zero at both ends when fog is off, which Reach reads as no fog.
        /// </summary>
        public Vector2 FogRange, ShadowBias;
        public int ShadowsOn;
        public float ShadowTexel;
        public Matrix4x4 LightViewProj;
    }

    FrameUniforms frameUniforms;
    /// <summary>
    /// Compared with each program's FrameStamp, so a program that is not drawn with in a frame
    /// costs no uploads.
    /// </summary>
    int frameNumber;

    void SetFrameUniforms(RenderWorld world, RenderSettings s, Light? sun, bool shadows, Vector3 camPos)
    {
        drawLights.BeginFrame(world);
        stats.Lights = drawLights.Count;
        frameNumber++;
        // Without a sun the light is black and its direction straight down, which keeps it a unit
        // vector. With a HalfSize of 20 and a Size of 2048, the first bias is 40 / 2048, about
        // 0.02.
        frameUniforms = new FrameUniforms
        {
            ViewPos = RaylibFrame.Point(camPos),
            SunDirection = sun != null ? Vector3.Normalize(RaylibFrame.Point(sun.Transform.Forward)) : -Vector3.UnitY,
            SunColor = sun != null ? RaylibFrame.LinearRgb(sun.Color, sun.Intensity) : Vector3.Zero,
            AmbientSky = RaylibFrame.LinearRgb(s.AmbientSky, s.AmbientIntensity),
            AmbientGround = RaylibFrame.LinearRgb(s.AmbientGround, s.AmbientIntensity),
            FogColor = RaylibFrame.Rgb(s.FogColor),
            FogRange = s.Fog ? new Vector2(s.FogStart, s.FogEnd) : Vector2.Zero,
            ShadowsOn = shadows ? 1 : 0,
            ShadowTexel = 1f / shadow.Size,
            // A texel's width along the normal, and about 2 cm of depth.
            ShadowBias = new Vector2(2f * shadow.HalfSize / shadow.Size, 0.02f / Math.Max(1f, shadow.Depth)),
            LightViewProj = shadows ? RaylibFrame.ToRaylib(shadow.View * shadow.Projection) : Matrix4x4.Identity,
        };
    }

    /// <summary>Whether a sphere (engine frame) reaches past the fog's start or into the shadow square.</summary>
    DrawReach Reach(Vector3 center, float radius)
    {
        ref readonly FrameUniforms f = ref frameUniforms;
        DrawReach reach = DrawReach.None;
        // Measures to the sphere's far side: with fog from 30, a centre at 28 with radius 3
        // reaches 31 and takes fog. An empty or reversed range never does.
        if (f.FogRange.Y > f.FogRange.X && Vector3.Distance(RaylibFrame.Point(center), f.ViewPos) + radius > f.FogRange.X) reach |= DrawReach.Fog;
        if (f.ShadowsOn == 1 && shadow.Covers(RaylibFrame.Point(center), radius)) reach |= DrawReach.Shadow;
        return reach;
    }

    /// <summary>A lit program about to draw: the frame's uniforms go to it on its first draw of the frame.</summary>
    ShaderProgram Use(ShaderProgram p)
    {
        // A program that did not compile is returned as it is, with nothing set on it.
        if (p.FrameStamp == frameNumber || !p.Compiled) return p;
        p.FrameStamp = frameNumber;
        // Materials may have changed since the last frame.
        p.Surface = null;
        ref readonly FrameUniforms f = ref frameUniforms;
        p.Set("viewPos", f.ViewPos);
        p.Set("sunDirection", f.SunDirection);
        p.Set("sunColor", f.SunColor);
        p.Set("ambientSky", f.AmbientSky);
        p.Set("ambientGround", f.AmbientGround);
        p.Set("fogColor", f.FogColor);
        p.Set("fogRange", f.FogRange);
        p.Set("shadowTexel", f.ShadowTexel);
        p.Set("shadowBias", f.ShadowBias);
        // Left out when shadows are off, since Reach then never asks for a shadow variant.
        if (f.ShadowsOn == 1) p.SetMatrix("lightViewProj", f.LightViewProj);
        return p;
    }

    /// <summary>
    /// The sky gradient, drawn after the opaque geometry at the far plane with the depth test on, so
    /// only pixels nothing covers are filled (a full-screen gradient under the level cost a software
    /// rasteriser a pass over every pixel). The clear colour is the horizon's.
    /// </summary>
    void DrawSky(RenderSettings s, Camera camera, int height)
    {
        // The horizon's height on screen: where a far point straight ahead at eye level lands.
        Vector3 flat = camera.Transform.Forward;
        // Dropping the height leaves the direction along the ground, which points at the horizon
        // however the camera is pitched.
        flat.Y = 0f;
        float horizon;
        // Looking straight up or down leaves no such direction, so the horizon is put off screen.
        // At a height of 1000 the clamp below turns looking down into h = 1.002, all ground, and
        // looking up into -1.002, all sky.
        if (flat.LengthSquared() < 1e-6f) horizon = camera.Transform.Forward.Y < 0 ? -height : height * 2f;
        else
        {
            Vector3 far = camera.Transform.Position + Vector3.Normalize(flat) * 10000f;
            // WorldToScreenPoint counts up from the bottom in the camera's pixels, while horizon
            // counts down from the top in the target's. With PixelSize.Y at 1080, a height of 540
            // and a point at 540, horizon is 270 and h is 0, the middle.
            horizon = height - camera.WorldToScreenPoint(far).Y * (height / Math.Max(1f, camera.PixelSize.Y));
        }
        // In clip space, y up: 1 at the top of the screen.
        float h = 1f - 2f * Math.Clamp(horizon, -1f, height + 1f) / Math.Max(1, height);
        Rlgl.DrawRenderBatchActive();
        // Kept so that the decals and everything after them are drawn with the scene's camera
        // again.
        Matrix4x4 view = Rlgl.GetMatrixModelview(), projection = Rlgl.GetMatrixProjection();
        // With both matrices at identity, the bands' vertices are clip-space positions as they
        // stand.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RL.BeginShaderMode(sky.Shader);
        Rlgl.Begin(DrawMode.Quads);
        // The bands meet at h: at 0.2 the sky fills 0.2 to 1 and the ground -1 to 0.2. One that
        // would have no height is skipped.
        if (h < 1f) SkyBand(h, 1f, RaylibFrame.Color(s.SkyHorizon), RaylibFrame.Color(s.SkyTop));
        if (h > -1f) SkyBand(-1f, h, RaylibFrame.Color(s.GroundColor), RaylibFrame.Color(s.Fog ? s.FogColor : s.SkyHorizon));
        Rlgl.End();
        RL.EndShaderMode();
        // Restored only after EndShaderMode, which draws the queued bands as it switches shaders.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    /// <summary>A full-width band of the screen from clip-space height low to high, at the far plane.</summary>
    static void SkyBand(float low, float high, Raylib_cs.Color bottom, Raylib_cs.Color top)
    {
        // The colour holds for the vertices that follow it, so the lower pair gets one and the
        // upper pair the other, and the GPU blends between them.
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
        Rlgl.Vertex3f(-1f, low, 1f);
        Rlgl.Vertex3f(1f, low, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, high, 1f);
        Rlgl.Vertex3f(-1f, high, 1f);
    }

    void DrawDecals(RenderWorld world)
    {
        IReadOnlyList<Decal> decals = world.Decals;
        if (decals.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        // Decals are still tested against depth but write none, so overlapping ones blend instead
        // of hiding each other.
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(spot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < decals.Count; i++)
        {
            Decal d = decals[i];
            if (!d.IsActiveAndEnabled) continue;
            Transform t = d.Transform;
            Vector3 right = t.Right * (d.Width * 0.5f), up = t.Up * (d.Height * 0.5f);
            // Moved back against Forward by Offset, so that a decal lying on a surface does not
            // flicker against it.
            Vector3 c = t.Position - t.Forward * d.Offset;
            Raylib_cs.Color col = RaylibFrame.Color(d.Color);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            // Bottom left, bottom right, top right, top left, with v running from 1 at the bottom
            // to 0 at the top.
            Vertex(c - right - up, 0, 1);
            Vertex(c + right - up, 1, 1);
            Vertex(c + right + up, 1, 0);
            Vertex(c - right + up, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The queued quads must be drawn while depth writes and culling are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        Vector3 r = RaylibFrame.Point(p);
        // The coordinate goes first, since rlgl attaches the current one to the next vertex.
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
            // Drawn one by one in the order CollectDrawables sorted them; grouping by mesh or
            // material would break back to front.
            DrawOne(lit, item.Mesh.Gpu.Parts[item.Mesh.Part], item.Material, item.Model, item.Center, item.Radius);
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
            // Set per effect; ending the mode draws what is queued, so one effect's particles
            // never go out with the next one's blending.
            RL.BeginBlendMode(fx.Additive ? BlendMode.Additive : BlendMode.Alpha);
            ReadOnlySpan<Particle> particles = fx.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly Particle p = ref particles[i];
                RL.DrawBillboard(cam3d, spot, RaylibFrame.Point(p.Position), fx.SizeAt(p), RaylibFrame.Color(fx.ColorAt(p)));
            }
            RL.EndBlendMode();
            // Counts each particle of a drawn effect, on screen or not, as there is no culling
            // here.
            stats.Particles += particles.Length;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// A unit cube with four vertices of its own per face, so that each face keeps a flat normal: 6
    /// x 4 = 24 vertices and 6 x 2 x 3 = 36 indices.
    /// </summary>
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
                // Picks the order whose cross product points along the normal. For the +X face, u
                // is Y and w is Z, and the first three corners give -X, so the flipped order is
                // used.
                bool flip = Vector3.Dot(face, normal) < 0;
                int[] order = flip ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3];
                foreach (int o in order) t[ti++] = k + o;
                k += 4;
            }
        return new EngineMesh("placeholder") { Vertices = v, Normals = n, Triangles = t };
    }

    /// <summary>
    /// Frees GPU objects, so it must run while the window's graphics context still exists. The
    /// static chunks are looked up through meshes, and their GPU copies go with it.
    /// </summary>
    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        shadow.Dispose();
        RL.UnloadTexture(spot);
        RL.UnloadTexture(noise);
        lit.Dispose();
        litInstanced.Dispose();
        litSkinned.Dispose();
        depth.Dispose();
        depthInstanced.Dispose();
        depthSkinned.Dispose();
        sky.Dispose();
    }
}
