namespace Emberfall.Engine.Levels;

/// <summary>Copies a scene object with its children, components and field values. Placeholder.</summary>
internal static class TemplateCopier
{
    public static SceneObject Copy(Scene scene, SceneObject source, Transform? parent) =>
        throw new NotSupportedException($"copying '{source.Path}' is not supported yet");
}
