namespace Emberfall.Engine.Levels;

/// <summary>A section of the project file that can tell which of its values cannot work.</summary>
public interface IProjectSection
{
    /// <summary>"field 'Name': why", or null when every value is usable.</summary>
    string? FindProblem();
}
