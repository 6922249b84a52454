namespace Emberfall.Engine.Levels;

/// <summary>
/// Compiles, on a worker, the field copiers of the components a level's templates carry: otherwise
/// the first copy of such a template (a pool reserving a ragdoll at set-up) compiles them on the
/// window's thread, within the level's first frame.
/// </summary>
internal static class TemplateCopierWarmUp
{
    /// <summary>Returns at once; a copier the worker has not reached yet is compiled where it is first needed, as without it.</summary>
    public static void Begin(IReadOnlyList<SceneObject> templates)
    {
        var types = new HashSet<Type>();
        foreach (SceneObject template in templates)
            foreach (Component c in template.Components) types.Add(c.GetType());
        if (types.Count == 0) return;
        Task.Run(() =>
        {
            foreach (Type type in types) _ = TypeFields.For(type).CopyFields;
        });
    }
}
