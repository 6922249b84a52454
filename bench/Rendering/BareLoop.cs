/*
 * Draws a fixed copy of an engine scene straight through raylib, so that RenderingBenchmark can
 * time it against the engine's renderer. The constructor does the work needed once: it uploads
 * meshes, converts placements and colours, aims the shadow map and sets the uniforms. Frame then
 * draws that copy in two passes, depth from the sun and then lit from the camera, sampling the
 * depth texture bound at construction. The scene must be complete before construction; later
 * changes to it are not picked up.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Raylib;
using Emberfall.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Bench.Rendering;

/// <summary>
/// The comparison: what a plain raylib program does for the same scene. Every object drawn with DrawMesh
/// into the sun's depth map and then lit, with the renderer's own shaders, uniforms and shadow map,
/// and placements computed once (the scene does not move). No culling, no batching, no engine.
/// </summary>
sealed class BareLoop : IDisposable
{
    readonly EngineLog log = new() { WriteToConsole = false };
    readonly MeshCache meshes;
    readonly ShaderProgram lit, depth;
    readonly ShadowMap shadow = new(2048);
    readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> parts = new();
    /// <summary>
    /// Reads raylib's built-in white texture, which exists only once a window is open, so a window
    /// must be open before this class is constructed.
    /// </summary>
    readonly Texture2D white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    readonly Camera3D cam3d;
    readonly Matrix4x4 projection;

    public BareLoop(GameEngine engine)
    {
        meshes = new MeshCache(log);
        lit = new ShaderProgram("lit", ShaderSources.LitVertex, ShaderSources.LitFragment(hardwareShadows: false, LightLoop.None, SurfaceFeatures.None, DrawReach.All), log, instanced: false);
        depth = new ShaderProgram("depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment, log, instanced: false);
        lit.UseTexture("shadowMap", ShaderLocationIndex.MapBrdf, MaterialMapIndex.Brdf, shadow.DepthTexture);
        foreach (MeshRenderer r in engine.Scene.Rendering.Renderers)
            parts.Add((meshes.Get(r.Mesh!)!.Parts[0], RaylibFrame.Model(r.Transform.LocalToWorldMatrix), RaylibFrame.Color(r.Material!.Color)));

        Camera cam = engine.Scene.Rendering.Main!;
        Light sun = engine.Scene.Rendering.Lights[0];
        RenderSettings s = engine.Scene.Rendering.Settings;
        Vector3 camPos = cam.Transform.Position;
        float reach = s.ShadowDistance;
        // With a shadow distance of 90 the map is aimed at a point 31.5 units ahead of the camera,
        // and the last two arguments are 45 and 270.
        shadow.Aim(RaylibFrame.Point(camPos + cam.Transform.Forward * reach * 0.35f), RaylibFrame.Point(sun.Transform.Forward), reach * 0.5f, reach * 3f);
        cam3d = new Camera3D
        {
            Position = RaylibFrame.Point(camPos), Target = RaylibFrame.Point(camPos + cam.Transform.Forward),
            Up = RaylibFrame.Point(cam.Transform.Up), FovY = cam.FieldOfView, Projection = CameraProjection.Perspective,
        };
        projection = RaylibFrame.ToRaylib(RaylibFrame.Perspective(cam.FieldOfView, 1280f / 720f, cam.NearClip, cam.FarClip));

        lit.Set("viewPos", RaylibFrame.Point(camPos));
        lit.Set("sunDirection", Vector3.Normalize(RaylibFrame.Point(sun.Transform.Forward)));
        lit.Set("sunColor", RaylibFrame.Rgb(sun.Color, sun.Intensity));
        lit.Set("ambientSky", RaylibFrame.Rgb(s.AmbientSky));
        lit.Set("ambientGround", RaylibFrame.Rgb(s.AmbientGround));
        lit.Set("fogColor", RaylibFrame.Rgb(s.FogColor));
        lit.Set("fogRange", new Vector2(s.FogStart, s.FogEnd));
        lit.Set("shadowTexel", 1f / shadow.Size);
        lit.SetMatrix("lightViewProj", RaylibFrame.ToRaylib(shadow.View * shadow.Projection));
    }

    /// <summary>
    /// Each part is drawn once into the depth map and once lit, so 3001 parts make 6002 calls.
    /// </summary>
    public int DrawCalls => parts.Count * 2;

    public void Frame()
    {
        RL.BeginDrawing();
        RL.BeginTextureMode(shadow.Target);
        // Clears depth as well as colour, so the last frame's depths cannot hide this frame's
        // casters.
        RL.ClearBackground(new Raylib_cs.Color(255, 255, 255, 255));
        RL.BeginMode3D(cam3d);
        // BeginMode3D has just loaded the camera's matrices; the sun's must replace them after it,
        // or the depth map would be drawn from the camera's view.
        Rlgl.SetMatrixModelView(RaylibFrame.ToRaylib(shadow.View));
        Rlgl.SetMatrixProjection(RaylibFrame.ToRaylib(shadow.Projection));
        foreach (var p in parts) RL.DrawMesh(p.Mesh, depth.Material, p.Model);
        RL.EndMode3D();
        RL.EndTextureMode();

        RL.ClearBackground(new Raylib_cs.Color(200, 215, 230, 255));
        RL.BeginMode3D(cam3d);
        // The view set by BeginMode3D stays; only its projection is replaced, to use the engine
        // camera's near and far planes.
        Rlgl.SetMatrixProjection(projection);
        foreach (var p in parts)
        {
            lit.SetSurface(p.Color, white);
            RL.DrawMesh(p.Mesh, lit.Material, p.Model);
        }
        RL.EndMode3D();
        RL.EndDrawing();
    }

    public void Dispose()
    {
        meshes.Dispose();
        lit.Dispose();
        depth.Dispose();
        shadow.Dispose();
    }
}
