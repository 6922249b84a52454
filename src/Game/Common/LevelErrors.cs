using Emberfall.Engine;

namespace Emberfall.Game;

/// <summary>
/// What a component does when the level leaves out something it cannot work without: one error
/// line naming the level file, the object and what is missing, and the component stops, rather than
/// failing every frame.
/// </summary>
public static class LevelErrors
{
    public static void Disable(Component component, string problem)
    {
        Scene scene = component.Scene;
        string file = scene.LevelName.Length > 0 ? $"levels/{scene.LevelName}.json: " : "";
        component.Log.Error($"{file}object '{component.SceneObject.Path}', {component.GetType().Name}: {problem}; the component is disabled");
        component.Enabled = false;
    }
}
