/*
 * Copies out of a running scene what is needed to draw its current frame without the engine;
 * BareRaylibLoop is built from the result. Of walks the plain mesh renderers part by part, then
 * turns each skinned character into a single mesh through Posed, and last reads the camera, the
 * strongest sun and the ambient colours. Placements and poses are those at the moment of the call,
 * so the scene should already have run to the frame wanted.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;
using EngineMesh = Emberfall.Engine.Rendering.Mesh;

namespace Emberfall.Bench.Rendering;

/// <summary>
/// What the game drew at one frame, as a bare program would hold it: every active renderer's mesh
/// part, world placement and colour, each skinned character posed into one world-space mesh (from the
/// build the game drew, full or coarse), and the camera and sun.
/// </summary>
sealed class FrameCapture
{
    public readonly record struct Item(EngineMesh Mesh, int Part, Matrix4x4 World, Color Color);

    public List<Item> Items { get; } = new();
    public Vector3 CameraPosition, CameraForward, CameraUp, SunDirection;
    public float FieldOfView, Near, Far;
    public Color SunColor = Color.White, AmbientSky, AmbientGround, Sky;

    public static FrameCapture Of(Scene scene)
    {
        var capture = new FrameCapture();
        RenderWorld world = scene.Rendering;
        foreach (MeshRenderer r in world.Renderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not EngineMesh mesh || r.Materials.Length == 0 || mesh.IsDegenerate()) continue;
            for (int part = 0; part < mesh.SubMeshCount; part++)
            {
                // Parts beyond the material list reuse its last entry: with two materials, parts 0
                // to 3 get 0, 1, 1, 1.
                Material m = r.Materials[Math.Min(part, r.Materials.Length - 1)];
                if (m != null) capture.Items.Add(new Item(mesh, part, r.Transform.LocalToWorldMatrix, m.Color));
            }
        }
        // The bones already place the vertices in the world, so the item's matrix is the identity;
        // white leaves the vertex colours unchanged when the shader multiplies them.
        foreach (SkinnedMeshRenderer r in world.SkinnedRenderers)
            if (r.IsActiveAndEnabled && r.Mesh != null) capture.Items.Add(new Item(Posed(r, r.DrawnCoarse && r.CoarseMesh != null ? r.CoarseMesh : r.Mesh), 0, Matrix4x4.Identity, Color.White));

        Camera camera = world.Main ?? throw new InvalidOperationException("the scene has no camera");
        capture.CameraPosition = camera.Transform.Position;
        capture.CameraForward = camera.Transform.Forward;
        capture.CameraUp = camera.Transform.Up;
        capture.FieldOfView = camera.FieldOfView;
        capture.Near = camera.NearClip;
        capture.Far = camera.FarClip;
        Light? sun = null;
        // The most intense lit directional light wins, and the first one on a tie. With none, the
        // direction falls back to straight down and the colour stays white.
        foreach (Light l in world.Lights)
            if (l.Type == LightType.Directional && l.IsLit && (sun == null || l.Intensity > sun.Intensity)) sun = l;
        capture.SunDirection = sun?.Transform.Forward ?? -Vector3.UnitY;
        if (sun != null) capture.SunColor = sun.Color * sun.Intensity;
        capture.AmbientSky = world.Settings.AmbientSky;
        capture.AmbientGround = world.Settings.AmbientGround;
        capture.Sky = world.Settings.SkyHorizon;
        return capture;
    }

    /// <summary>A skinned character as it stands: its vertices placed by their bones, coloured by their materials.</summary>
    static EngineMesh Posed(SkinnedMeshRenderer r, EngineMesh source)
    {
        var vertices = new Vector3[source.Vertices.Length];
        var normals = new Vector3[vertices.Length];
        var colors = new Color[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            // Each vertex follows one bone, so a single matrix places it without blending weights.
            Matrix4x4 skin = r.SkinMatrix(source.BoneIndices[i]);
            vertices[i] = Vector3.Transform(source.Vertices[i], skin);
            normals[i] = Vector3.Normalize(Vector3.TransformNormal(source.Normals[i], skin));
        }
        // Material colours move into the vertices, which lets one draw show several materials. A
        // vertex shared by two submeshes ends with the later one's colour.
        for (int s = 0; s < source.SubMeshCount; s++)
            foreach (int t in source.GetTriangles(s)) colors[t] = r.Materials[Math.Min(s, r.Materials.Length - 1)].Color;
        return new EngineMesh("posed " + r.SceneObject.Name) { Vertices = vertices, Normals = normals, Colors = colors, Triangles = source.Triangles };
    }
}
