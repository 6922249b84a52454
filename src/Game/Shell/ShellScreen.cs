namespace Emberfall.Game.Shell;

/// <summary>What the application shows over the level.</summary>
public enum ShellScreen { None, Title, LevelSelect, Pause, Settings, Controls, Help }
