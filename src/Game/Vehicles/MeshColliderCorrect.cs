using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// On a vehicle's collision copy: what got attached to the copy (bullet holes) is handed over to the
/// visible body at the copy's next contact, so it rides with the vehicle.
/// </summary>
public sealed class MeshColliderCorrect : Component
{
    /// <summary>The visible body that receives the copy's children.</summary>
    public Transform? Mesh;
    /// <summary>The copy and all its descendants as listed at the last contact, the copy first.</summary>
    public List<Transform> gameobjectschilds = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Transform.ChildCount == 0) return;
        gameobjectschilds.Clear();
        ListDepthFirst(Transform);
        for (int i = 1; i < gameobjectschilds.Count; i++) gameobjectschilds[i].SetParent(Mesh, keepWorldPlacement: true);
    }

    void ListDepthFirst(Transform t)
    {
        gameobjectschilds.Add(t);
        for (int i = 0; i < t.ChildCount; i++) ListDepthFirst(t.GetChild(i));
    }
}
