/*
 * Checks how input.json becomes axes and buttons and what happens when it is wrong. Parse reads
 * the text entry by entry and logs each fault with its place, so one bad entry does not cost the
 * others. Load adds the file handling and falls back to the built-in set when the file is missing
 * or is not JSON. The last test holds the file in the content folder to the names that the
 * built-in set provides.
 */
namespace Emberfall.Engine.Tests.Input;

public class InputSettingsTests
{
    /// <summary>
    /// Mixes forms and faults on purpose: key lists and a bare string, an axis with two bad fields,
    /// and one without a name.
    /// </summary>
    const string Json = """
    {
      "axes": [
        { "name": "Horizontal", "positive": ["D", "Right"], "negative": "A", "gamepadAxis": "LeftX", "sensitivity": 4, "gravity": 2, "dead": 0.2 },
        { "name": "Mouse X", "mouse": "x", "sensitivity": 0.5, "invert": true },
        { "name": "Broken", "positive": ["Banana"], "gravity": "fast" },
        { "positive": ["W"] }
      ],
      "buttons": [ { "name": "Jump", "keys": ["Space"], "gamepad": ["South"], "mouse": "Middle" } ]
    }
    """;

    [Fact]
    public void Parses_axes_and_buttons_and_names_each_bad_entry()
    {
        var log = new EngineLog { WriteToConsole = false };
        InputSettings s = InputSettings.Parse(Json, "input.json", log);

        InputAxisDefinition h = s.Axes[0];
        Assert.Equal([Key.D, Key.Right], h.Positive);
        Assert.Equal([Key.A], h.Negative);
        Assert.Equal(GamepadAxis.LeftX, h.GamepadAxis);
        Assert.Equal((4f, 2f, 0.2f), (h.Sensitivity, h.Gravity, h.Dead));
        // The file says "x"; the axis letter is stored in upper case.
        Assert.Equal("X", s.Axes[1].Mouse);
        Assert.True(s.Axes[1].Invert);
        // Four entries go in and three come out: the nameless one is dropped, while Broken stays
        // in spite of its bad fields.
        Assert.Equal(3, s.Axes.Count);
        Assert.Equal([GamepadButton.South], s.Buttons[0].GamepadButtons);
        // A single string is read as a list of one.
        Assert.Equal([MouseButton.Middle], s.Buttons[0].MouseButtons);

        Assert.True(log.Contains("input.json: axis 'Broken': \"positive\" has unknown value 'Banana'"));
        // The second fault of the same axis is reported too, so parsing goes on after the first.
        Assert.True(log.Contains("axis 'Broken': \"gravity\" must be a number"));
        Assert.True(log.Contains("without a \"name\""));
    }

    [Fact]
    public void Missing_or_broken_file_gives_the_built_in_set()
    {
        var log = new EngineLog { WriteToConsole = false };
        // The random name makes sure that no such file exists for the first load; the same path
        // then holds the broken text.
        string path = Path.Combine(Path.GetTempPath(), $"input-{Guid.NewGuid():N}.json");
        Assert.True(InputSettings.Load(path, log).Axes.Exists(a => a.Name == "Vertical"));
        Assert.True(log.Contains("not found"));

        File.WriteAllText(path, "{ not json");
        try
        {
            InputSettings s = InputSettings.Load(path, log);
            Assert.True(s.Buttons.Exists(b => b.Name == "Jump"));
            Assert.True(log.Contains(path));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_content_folders_file_matches_the_built_in_names()
    {
        var log = new EngineLog { WriteToConsole = false };
        // Climbs from the folder of the test binaries until a parent holds the content file. Past
        // the root dir becomes null, and the assertion after the loop fails.
        DirectoryInfo? dir = new(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "content", InputSettings.FileName))) dir = dir.Parent;
        Assert.NotNull(dir);
        string path = Path.Combine(dir.FullName, "content", InputSettings.FileName);
        InputSettings s = InputSettings.Load(path, log);
        // A clean load logs nothing, so an unknown key or a bad number in the file shows up here.
        Assert.Empty(log.Recent);
        foreach (string name in new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel" })
            Assert.Contains(s.Axes, a => a.Name == name);
        Assert.Contains(s.Buttons, b => b.Name == "Jump");
    }
}
