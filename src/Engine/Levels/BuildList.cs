namespace Emberfall.Engine.Levels;

/// <summary>The levels of the game in order; indices start at 0. Placeholder until level files land.</summary>
public sealed class BuildList
{
    readonly List<string> names = new();

    public int Count => names.Count;

    public IReadOnlyList<string> Names => names;

    public string? NameAt(int index) => index >= 0 && index < names.Count ? names[index] : null;

    public int IndexOf(string name) => names.IndexOf(name);

    public void Add(string name) => names.Add(name);
}
