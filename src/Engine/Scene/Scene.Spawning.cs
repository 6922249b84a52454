using System.Numerics;

namespace Emberfall.Engine;

public sealed partial class Scene
{
    /// <summary>A copy of a template for something short-lived (a bullet, a hole, an effect).</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template, position, rotation, parent);
}
