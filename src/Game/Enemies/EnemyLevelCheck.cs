using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Navigation;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// What the enemies need on their own objects, asked by the level loader; enemies built in code skip
/// the loader, so their first frame asks the same question and an incomplete one says so once and stops.
/// </summary>
public static class EnemyLevelCheck
{
    public static bool DisableIfIncomplete<T>(T component) where T : Component, ILevelCheck
    {
        string? problem = component.FindLevelProblem();
        if (problem == null) return false;
        LevelErrors.Disable(component, problem);
        return true;
    }

    /// <summary>The first of a navigation agent, an animator and a trigger volume that the object lacks.</summary>
    public static string? MissingParts(SceneObject obj, string field, bool agent, bool animator, bool trigger)
    {
        if (agent && obj.GetComponent<NavAgent>() == null) return $"no NavAgent on the object (field '{field}')";
        if (animator && obj.GetComponent<Animator>() == null) return "no Animator on the object (field 'anim')";
        if (trigger && !HasTrigger(obj)) return "no trigger volume (a Collider with IsTrigger) on the object";
        return null;
    }

    public static bool HasTrigger(SceneObject obj)
    {
        foreach (Collider c in obj.GetComponents<Collider>())
            if (c.IsTrigger) return true;
        return false;
    }

    public static string? MissingTemplate(SceneObject? template, string field) =>
        template is null ? $"no template in field '{field}'" : null;
}
