namespace Emberfall.Engine.Levels;

/// <summary>A level or template file that cannot be loaded; the message names the file, the object and the field.</summary>
public sealed class LevelLoadException : Exception
{
    public LevelLoadException(string message) : base(message) { }
}
