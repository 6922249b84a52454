using Emberfall.Engine;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

// The collision copy: an invisible duplicate of the visible body with the body's exact, non-convex
// mesh, outside the vehicle's hierarchy on its own layer, put on the body's pose every physics step.
public sealed partial class Vehicle
{
    public bool GenerateOnStart;
    public Transform? VehicleMesh;
    public MeshCollider? MeshColliderCorrect;

    /// <summary>The layer of vehicle collision copies.</summary>
    public const int CollisionCopyLayer = 12;

    public void GenerateMeshColliderCorrection()
    {
        if (VehicleMesh == null)
        {
            Log.Error("MeshColliderGenerate: need a linked mesh");
            return;
        }
        if (MeshColliderCorrect != null)
        {
            Log.Warning("MeshColliderGenerate: there is already a meshcollider, if you want another one, delete the existing one or remove it from the inspector");
            return;
        }
        SceneObject copy = Scene.Instantiate(VehicleMesh.SceneObject, VehicleMesh.Position, VehicleMesh.Rotation);
        Collider? own = copy.GetComponent<Collider>();
        if (own != null) Scene.Remove(own);
        MeshCollider collider = copy.AddComponent<MeshCollider>();
        collider.Convex = false;
        collider.Mesh = VehicleMesh.SceneObject.GetComponent<MeshFilter>()?.Mesh;
        MeshColliderCorrect = collider;
        copy.AddComponent<MeshColliderCorrect>().Mesh = VehicleMesh;
        copy.Name = ObjectNames.MeshColliderCorrect;
        copy.Layer = CollisionCopyLayer;
        MeshFilter? filter = copy.GetComponent<MeshFilter>();
        if (filter != null)
        {
            MeshRenderer? renderer = copy.GetComponent<MeshRenderer>();
            if (renderer != null) Scene.Remove(renderer);
            Scene.Remove(filter);
        }
    }

    /// <summary>Puts the copy on the body's pose as the step begins, so between steps it trails by one.</summary>
    public void UpdateMeshColliderCorrection()
    {
        if (MeshColliderCorrect == null || VehicleMesh == null) return;
        MeshColliderCorrect.Transform.SetPositionAndRotation(VehicleMesh.Position, VehicleMesh.Rotation);
    }
}
