namespace Emberfall.Engine;

/// <summary>
/// A component that can tell what a level lacks for it beyond its own fields (a sibling component,
/// a camera in the scene). The level loader asks every such component once the level is assembled,
/// before anything activates, and refuses the level with the answer, naming the file and the object.
/// </summary>
public interface ILevelCheck
{
    /// <summary>What the level lacks, or null when nothing is missing.</summary>
    string? FindLevelProblem();
}
