/*
 * Replays a FrameCapture with plain raylib calls, giving GameAgainstBare a second loop to time
 * beside the game's frame. The constructor uploads the captured meshes, builds one flat array of
 * part, placement and colour, and sets the light uniforms on its own shader. Frame only walks that
 * array, recolouring the one shared material before each draw. The capture is read once, and a
 * window must be open before construction.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Bench.Rendering;

/// <summary>
/// The yardstick: a plain raylib program drawing a captured frame. One DrawMesh per mesh part (one
/// per character) with a plain lit shader (hemisphere ambient and the sun), placements fixed, no
/// culling, shadows, batching or engine.
/// </summary>
sealed unsafe class BareRaylibLoop : IDisposable
{
    /// <summary>
    /// raylib finds these attributes and the mvp, matNormal and colDiffuse uniforms by name when it
    /// loads the shader, and DrawMesh fills them, so renaming one leaves it unset.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 normal;
        out vec4 color;
        void main()
        {
            normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            color = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A normal pointing straight up gets the full sky colour, a level one half sky and half
    /// ground, a downward one the ground colour. sunDirection is the way the light travels, hence
    /// the minus sign.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec3 normal;
        in vec4 color;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(normal);
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(dot(n, -sunDirection), 0.0);
            finalColor = vec4(color.rgb * colDiffuse.rgb * light, 1.0);
        }
        """;

    readonly EngineLog log = new() { WriteToConsole = false };
    readonly MeshCache meshes;
    readonly Shader shader;
    readonly Material material;
    readonly (Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)[] items;
    readonly Camera3D camera;
    readonly Matrix4x4 projection;
    readonly Raylib_cs.Color sky;

    public BareRaylibLoop(FrameCapture frame, int width, int height)
    {
        meshes = new MeshCache(log);
        shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        material = RL.LoadMaterialDefault();
        material.Shader = shader;
        var list = new List<(Raylib_cs.Mesh, Matrix4x4, Raylib_cs.Color)>();
        // A mesh for which the cache returns null is left out, so there can be fewer draws than
        // captured items. A part index past the end falls back to the last part: part 3 of a
        // two-part mesh draws part 1.
        foreach (FrameCapture.Item item in frame.Items)
            if (meshes.Get(item.Mesh) is GpuMesh gpu)
                list.Add((gpu.Parts[Math.Min(item.Part, gpu.Parts.Length - 1)], RaylibFrame.Model(item.World), RaylibFrame.Color(item.Color)));
        items = list.ToArray();
        camera = new Camera3D
        {
            Position = RaylibFrame.Point(frame.CameraPosition),
            Target = RaylibFrame.Point(frame.CameraPosition + frame.CameraForward),
            Up = RaylibFrame.Point(frame.CameraUp),
            FovY = frame.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        projection = RaylibFrame.ToRaylib(RaylibFrame.Perspective(frame.FieldOfView, width / (float)height, frame.Near, frame.Far));
        sky = RaylibFrame.Color(frame.Sky);
        Set("sunDirection", Vector3.Normalize(RaylibFrame.Point(frame.SunDirection)));
        Set("sunColor", RaylibFrame.Rgb(frame.SunColor));
        Set("ambientSky", RaylibFrame.Rgb(frame.AmbientSky));
        Set("ambientGround", RaylibFrame.Rgb(frame.AmbientGround));
    }

    /// <summary>DrawMesh calls per frame.</summary>
    public int DrawCalls => items.Length;

    void Set(string name, Vector3 value) => RL.SetShaderValue(shader, RL.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec3);

    public void Frame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(sky);
        RL.BeginMode3D(camera);
        // BeginMode3D sets a projection with raylib's own clip planes, so the captured one must be
        // put in after it.
        Rlgl.SetMatrixProjection(projection);
        for (int i = 0; i < items.Length; i++)
        {
            // DrawMesh reads the colour from the material when called, so it is written first.
            // Maps is a pointer, which is why the readonly field allows the write.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = items[i].Color;
            RL.DrawMesh(items[i].Mesh, material, items[i].Model);
        }
        RL.EndMode3D();
        RL.EndDrawing();
    }

    public void Dispose()
    {
        meshes.Dispose();
        RL.UnloadShader(shader);
    }
}
