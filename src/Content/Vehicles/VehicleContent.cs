/*
 * Builds each vehicle mesh and sound clip afresh on every call and files it in the asset registry
 * under the name it carries, so renaming a mesh or clip also changes its lookup key.
 */
using Emberfall.Engine.Audio;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Vehicles;

/// <summary>Registers the vehicles' meshes and sounds as named assets.</summary>
public static class VehicleContent
{
    public static void Register(AssetRegistry assets)
    {
        foreach (Mesh mesh in new[] { VehicleMeshes.CarBody(), VehicleMeshes.CarWindows(), VehicleMeshes.MotorcycleBody(), VehicleMeshes.Handlebar(), VehicleMeshes.SteeringWheel() })
            assets.Register(mesh.Name, mesh);
        foreach (AudioClip clip in new[] { VehicleSounds.Engine(), VehicleSounds.Crash() })
            assets.Register(clip.Name, clip);
    }
}
