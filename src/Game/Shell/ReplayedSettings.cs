using Emberfall.Engine;

namespace Emberfall.Game.Shell;

/// <summary>
/// The player's bindings and settings put in place as play puts them, for a replay without the
/// menus: a rebound key or another look sensitivity changes what the same input does.
/// </summary>
public static class ReplayedSettings
{
    /// <summary>Binds the controls and applies the settings; the settings are returned for what a level sets again at its start.</summary>
    public static PlayerSettings Apply(GameEngine engine)
    {
        var bindings = new ControlBindings(engine);
        var settings = new PlayerSettings(engine);
        settings.Apply();
        // What the recorded player changed in the menus takes effect where they changed it.
        engine.Settings.Replaced += () =>
        {
            bindings.Reload();
            settings.Apply();
        };
        return settings;
    }
}
