namespace Emberfall.Engine.Hosting;

/// <summary>
/// The application's own screens over whatever level runs (menus, loading, help): they outlive level
/// loads and keep running while the game is paused.
/// </summary>
public interface IAppOverlay
{
    /// <summary>After input is read, before the level's frame: may pause the game or load a level.</summary>
    void Update(GameEngine engine);

    /// <summary>After the level's screen interface, so the overlay's controls lie on top.</summary>
    void DrawScreen(GameEngine engine);

    /// <summary>The loading screen of a level, progress 0..1; the engine presents it at once.</summary>
    void DrawLoading(GameEngine engine, string level, float progress);
}
