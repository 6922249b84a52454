/*
 * Writes a small content folder whose only door leads to a level that cannot be found, and checks
 * the message HeadlessRunner.Check gives for it.
 */
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;

namespace Emberfall.Game.Tests.Faults;

public class TransitionCheckTests
{
    /// <summary>
    /// The first case leaves the name out and is reported as 'Hub'; the second is one letter short
    /// of Courtyard, so that name is suggested; the third goes by build index, and 4 lies past the
    /// three entries, 0 to 2.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "SimpleLevelTransition" }""", "object 'Door', SimpleLevelTransition: DesiredLevelName: no level 'Hub'")]
    [InlineData("""{ "type": "SimpleLevelTransition", "DesiredLevelName": "Courtyrd" }""", "DesiredLevelName: no level 'Courtyrd' (levels/Courtyrd.json); closest valid names: Courtyard")]
    [InlineData("""{ "type": "srnce2" }""", "object 'Door', srnce2: no level at build index 4 (the build list has 3)")]
    public void The_check_reports_transitions_to_levels_that_do_not_exist(string component, string expected)
    {
        string root = Directory.CreateTempSubdirectory("emberfall-transitions").FullName;
        try
        {
            string shipped = ContentFolder.FindDefaultRoot();
            Directory.CreateDirectory(Path.Combine(root, "levels"));
            File.WriteAllText(Path.Combine(root, "build.json"), """{ "levels": ["Playground", "test-room", "Courtyard"] }""");
            File.Copy(Path.Combine(shipped, "levels", "Courtyard.json"), Path.Combine(root, "levels", "Courtyard.json"));
            // With two dollar signs only the doubled braces insert the component; the single ones
            // stay as JSON.
            File.WriteAllText(Path.Combine(root, "levels", "door.json"),
                $$"""{ "objects": [{ "name": "Door", "components": [{ "type": "BoxCollider", "IsTrigger": true }, {{component}}] }] }""");
            var options = new Emberfall.Engine.EngineOptions
            {
                ContentRoot = root, LogToConsole = false, SettingsFile = Path.Combine(root, "settings.json"),
                Module = Emberfall.App.GameModule.Instance,
            };
            Assert.Contains(expected, HeadlessRunner.Check("door", options));
        }
        finally { Directory.Delete(root, true); }
    }
}
