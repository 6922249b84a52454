using Emberfall.Engine;

namespace Emberfall.Game.Shell;

/// <summary>
/// The player's bindings of the game's controls: the input settings give the defaults, the settings
/// store keeps what the player changed ("bind.NAME", the sources joined by commas). Each control has
/// one keyboard-or-mouse slot and one gamepad slot.
/// </summary>
public sealed class ControlBindings
{
    const string KeyPrefix = "bind.";

    readonly GameEngine engine;
    readonly List<InputControl> live = new();

    public ControlBindings(GameEngine engine)
    {
        this.engine = engine;
        foreach (InputControl defaults in engine.Input.Settings.Controls)
        {
            InputControl control = defaults.Clone();
            if (TryReadStored(control.Name, out InputSource[] stored)) control.Sources = stored;
            live.Add(control);
        }
        engine.Input.SetControls(live);
    }

    public IReadOnlyList<InputControl> Controls => live;

    /// <summary>The control's keyboard-or-mouse source (gamepad false) or its gamepad source, if it has one.</summary>
    public static InputSource SourceOf(InputControl control, bool gamepad)
    {
        foreach (InputSource s in control.Sources)
            if (s.IsGamepad == gamepad) return s;
        return default;
    }

    /// <summary>Binds a source to the slot of its kind (a key or mouse button, or a gamepad control), and keeps it.</summary>
    public void Bind(InputControl control, InputSource source)
    {
        var sources = new List<InputSource>();
        bool placed = false;
        foreach (InputSource s in control.Sources)
        {
            if (s.IsGamepad != source.IsGamepad) sources.Add(s);
            else if (!placed) { sources.Add(source); placed = true; }
        }
        if (!placed) sources.Add(source);
        control.Sources = sources.ToArray();
        engine.Settings.SetString(KeyPrefix + control.Name, string.Join(",", control.Sources));
    }

    /// <summary>Every control back to the input settings' sources.</summary>
    public void ResetToDefaults()
    {
        foreach (InputControl control in live)
        {
            engine.Settings.DeleteKey(KeyPrefix + control.Name);
            control.Sources = DefaultSources(control.Name);
        }
    }

    /// <summary>Reads the stored bindings again into the live controls (a replay reaching a change the player made).</summary>
    public void Reload()
    {
        foreach (InputControl control in live)
            control.Sources = TryReadStored(control.Name, out InputSource[] stored) ? stored : DefaultSources(control.Name);
    }

    InputSource[] DefaultSources(string name)
    {
        foreach (InputControl d in engine.Input.Settings.Controls)
            if (d.Name == name) return (InputSource[])d.Sources.Clone();
        return [];
    }

    /// <summary>Another control answering to the same source, or null.</summary>
    public InputControl? ConflictOf(InputControl control, InputSource source)
    {
        if (source.Kind == InputSourceKind.None) return null;
        foreach (InputControl other in live)
            if (other != control && Array.IndexOf(other.Sources, source) >= 0) return other;
        return null;
    }

    bool TryReadStored(string name, out InputSource[] sources)
    {
        sources = [];
        string text = engine.Settings.GetString(KeyPrefix + name);
        if (text.Length == 0) return false;
        var list = new List<InputSource>();
        foreach (string part in text.Split(','))
        {
            if (!InputSource.TryParse(part.Trim(), out InputSource s))
            {
                engine.Log.Warning($"settings: binding of '{name}' has unknown source '{part}'; using the default binding");
                return false;
            }
            list.Add(s);
        }
        sources = list.ToArray();
        return true;
    }
}
