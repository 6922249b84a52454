using Emberfall.Engine;

namespace Emberfall.Game;

/// <summary>Touch mode is each level's choice (the components' IsMobile), unless the game was started with touch controls forced on.</summary>
public static class TouchMode
{
    public static bool IsForced(Scene scene) => scene.Engine.Options.TouchControls;
}
