using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

// A wall behind the camera can pull it to the player's back: the view would be inside the body, so
// the player's meshes are hidden while the camera is that close.
public sealed partial class CamPivotController
{
    /// <summary>Closer than this to the player's capsule axis, the camera hides the player.</summary>
    const float HidePlayerDistance = 0.6f;
    // The capsule axis the distance is measured to: ankle to crown of a standing player.
    const float PlayerAxisLow = 0.3f;
    const float PlayerAxisHigh = 1.6f;

    // The skinned body and any plain meshes (the carried weapons).
    readonly List<Component> playerRenderers = new();
    readonly List<Component> hiddenRenderers = new();
    bool playerHidden;

    /// <summary>Whether the rig hides the player this frame (the camera is too close to the body).</summary>
    public bool IsPlayerHidden => playerHidden;

    /// <summary>The body's meshes, collected once: searching the hierarchy while playing would allocate.</summary>
    void CollectPlayerRenderers()
    {
        playerRenderers.Clear();
        if (PlayerTarget != null)
        {
            var meshes = new List<MeshRenderer>();
            var skinned = new List<SkinnedMeshRenderer>();
            // Holstered weapons too: one drawn while the camera is close must not show inside the view.
            PlayerTarget.SceneObject.GetComponentsInChildren(meshes, includeInactive: true);
            PlayerTarget.SceneObject.GetComponentsInChildren(skinned, includeInactive: true);
            playerRenderers.AddRange(meshes);
            playerRenderers.AddRange(skinned);
        }
        hiddenRenderers.Capacity = playerRenderers.Count;
    }

    static float DistanceToPlayer(ThirdPersonController player, Vector3 point)
    {
        Vector3 low = player.Transform.Position + player.Transform.Up * PlayerAxisLow;
        Vector3 axis = player.Transform.Up * (PlayerAxisHigh - PlayerAxisLow);
        float t = EngineMath.Clamp01(Vector3.Dot(point - low, axis) / axis.LengthSquared());
        return Vector3.Distance(point, low + axis * t);
    }

    void ShowPlayer(bool visible)
    {
        if (visible != playerHidden) return;
        playerHidden = !visible;
        if (visible)
        {
            // Only what the rig hid comes back: a holstered weapon others hid stays hidden.
            foreach (Component renderer in hiddenRenderers) renderer.Enabled = true;
            hiddenRenderers.Clear();
            return;
        }
        foreach (Component renderer in playerRenderers)
        {
            if (!renderer.Enabled) continue;
            renderer.Enabled = false;
            hiddenRenderers.Add(renderer);
        }
    }
}
