using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.UI;

namespace Emberfall.Game;

/// <summary>
/// A screen button in the top right corner, and a key that does the same, that loads another level
/// through the level's <see cref="changescene"/>, as a menu button would: the way out of a level that
/// has no gate to walk into, such as the effect preview. The key is written on the button.
/// </summary>
public sealed class LevelButton : Component, ILevelCheck
{
    [Required] public changescene Loader = null!;
    public string Level = "Hub";
    public string Text = "Back to Hub";
    public Key Shortcut = Key.Backspace;
    /// <summary>The button's size and its distance from the top right corner, in screen pixels.</summary>
    public Vector2 Size = new(220f, 30f);
    public Vector2 Margin = new(20f, 0f);

    string label = "";
    bool requested;

    public string? FindLevelProblem() => Scene.Engine.Levels.MissingLevel(Level) is string missing ? $"Level: {missing}" : null;

    protected override void Setup() => label = $"{Text} ({Shortcut})";

    protected override void FrameUpdate()
    {
        if (Input.GetKeyDown(Shortcut)) Leave();
    }

    protected override void OnScreenGui()
    {
        var place = new Rect(Input.ScreenSize.X - Margin.X - Size.X, Margin.Y, Size.X, Size.Y);
        if (Scene.Engine.Gui.Button(place, label)) Leave();
    }

    // One request: a key and a click in the same frame load the level once.
    void Leave()
    {
        if (requested) return;
        requested = true;
        Loader.OnClick(Level);
    }
}
