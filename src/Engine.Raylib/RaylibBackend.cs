namespace Emberfall.Engine.Raylib;

/// <summary>The desktop window, renderer, input and audio on raylib. Placeholder.</summary>
public static class RaylibBackendInfo
{
    public const string Library = "raylib";
}
