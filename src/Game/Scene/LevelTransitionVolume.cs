using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// A trigger volume that loads another level when the player walks in. A player who starts the level
/// inside it is let go until they have walked out, so a portal never throws an arrival straight back.
/// </summary>
public abstract class LevelTransitionVolume : Component
{
    static readonly float[] BodyHeights = [0.2f, 0.9f, 1.6f];

    bool arrivedInside;

    protected override void Setup()
    {
        Collider? volume = GetComponent<Collider>();
        Transform? player = Scene.FindWithTag(Tags.Player)?.Transform;
        // A player placed inside at the start has arrived here; only walking in again leads on.
        // Tested on the body's axis at ankle, waist and head height (its physics body may not have
        // caught up with a start placed by code yet).
        if (volume == null || player == null) return;
        foreach (float height in BodyHeights)
        {
            Vector3 point = player.Position + player.Up * height;
            if (Vector3.DistanceSquared(volume.ClosestPoint(point), point) < 1e-6f) arrivedInside = true;
        }
    }

    protected abstract void Load();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player)) return;
        if (!arrivedInside) Load();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Player)) arrivedInside = false;
    }
}
