namespace Emberfall.Game.Shell;

/// <summary>How a setting is shown and changed on the settings page.</summary>
public enum SettingKind { Slider, Toggle, Choice }
