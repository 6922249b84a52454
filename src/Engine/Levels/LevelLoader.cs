namespace Emberfall.Engine.Levels;

/// <summary>Builds scenes from level files. Placeholder until level files land.</summary>
public sealed class LevelLoader
{
    readonly GameEngine engine;

    internal LevelLoader(GameEngine engine) => this.engine = engine;

    public BuildList BuildList { get; } = new();

    public Scene Load(string name) => throw new LevelLoadException($"level '{name}': level files are not supported yet");
}
