using System.Numerics;

namespace Emberfall.Engine.Rendering;

/// <summary>
/// Draws a mesh whose vertices ride on bones (<see cref="Mesh.BoneIndices"/>), posed by the bones'
/// current placements: a whole character in one draw, however its bones are moved (animation, IK,
/// ragdoll). Each sub-mesh takes its material's colour and emission; textures, grids and
/// transparency are for <see cref="MeshRenderer"/>.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    /// <summary>Bones a mesh can use; the shader holds this many bone matrices.</summary>
    public const int MaxBones = 32;

    /// <summary>Materials a mesh can use, one per sub-mesh.</summary>
    public const int MaxMaterials = 8;

    public Mesh? Mesh;

    /// <summary>
    /// A lighter build of the same body (the same bones and sub-meshes, fewer triangles), drawn while
    /// the character is small on screen, and into the shadow map unless ShadowMesh is set; null: the mesh everywhere.
    /// </summary>
    public Mesh? CoarseMesh;

    /// <summary>What the character casts (the same bones; its sub-meshes do not matter); null: the coarse build, or the mesh.</summary>
    public Mesh? ShadowMesh;

    /// <summary>Whether the last frame drew this character's colour from its coarse build.</summary>
    internal bool DrawnCoarse;

    public Material[] Materials = [];

    /// <summary>The bones, indexed by the mesh's bone indices.</summary>
    public Transform[] Bones = [];

    /// <summary>Per bone, placed before the bone's world matrix (e.g. a scale for a taller character); empty: none.</summary>
    public Matrix4x4[] BindPoses = [];

    public bool CastShadows = true;

    int reachVersion = -1;
    float reach;

    /// <summary>How far any vertex lies from its bone's origin, before the bind pose: the room to leave around the bones when culling.</summary>
    public float Reach
    {
        get
        {
            Mesh? mesh = Mesh;
            if (mesh == null) return 0f;
            if (reachVersion != mesh.Version)
            {
                float max = 0f;
                foreach (Vector3 v in mesh.Vertices) max = MathF.Max(max, v.LengthSquared());
                reach = MathF.Sqrt(max);
                reachVersion = mesh.Version;
            }
            return reach;
        }
    }

    /// <summary>Bone i's skinning matrix (row vectors): the bind pose, then the bone's world placement.</summary>
    public Matrix4x4 SkinMatrix(int bone)
    {
        Matrix4x4 world = Bones[bone].LocalToWorldMatrix;
        return bone < BindPoses.Length ? BindPoses[bone] * world : world;
    }
}
