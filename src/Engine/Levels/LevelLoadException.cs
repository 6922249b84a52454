namespace Emberfall.Engine.Levels;

/// <summary>A level, template, build list or project file that cannot be loaded; the message names the file, the object and the field.</summary>
public sealed class LevelLoadException : Exception
{
    public LevelLoadException(string message) : base(message) { }
}

/// <summary>A value that does not fit its field; the loader adds the file, object and field to the message.</summary>
internal sealed class LevelValueException : Exception
{
    public LevelValueException(string message, string path = "") : base(message) => SubPath = path;

    /// <summary>Where inside the field the fault is, such as ".Ammo[2]".</summary>
    public string SubPath { get; }

    public LevelValueException Within(string prefix) =>
        new(Message, SubPath.Length == 0 || SubPath[0] == '[' ? prefix + SubPath : prefix + "." + SubPath);
}
