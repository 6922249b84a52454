using System.Numerics;
using Emberfall.Content;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Physics;

namespace Emberfall.Game.Tests.Support;

/// <summary>
/// A headless engine over the shipped content (or a test's own folder), stepped with a fixed frame
/// time; without a folder its scene starts empty, for a test to build in code and add the shipped
/// templates to.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const int GroundLayer = 8;
    public const int PlayerLayer = 9;

    public TestWorld(string contentRoot = "")
    {
        Engine = new GameEngine(Backend.Device, new EngineOptions
        {
            ContentRoot = contentRoot.Length > 0 ? contentRoot : ContentFolder.FindDefaultRoot(),
            LogToConsole = false,
            SettingsFile = Path.Combine(Path.GetTempPath(), $"emberfall-game-tests-{Environment.ProcessId}", $"settings-{Guid.NewGuid():N}.json"),
            Module = Emberfall.App.GameModule.Instance,
        });
        if (contentRoot.Length == 0) Engine.ReplaceScene(new Scene(Engine, "Test"));
    }

    public GameEngine Engine { get; }

    public TestBackend Backend { get; } = new();

    /// <summary>A key that goes down (and up again) in the next frame.</summary>
    public void Tap(Key key) => Backend.NextFrame(i => i.TapKey(key));

    /// <summary>Mouse movement in pixels (y up) in the next frame.</summary>
    public void MoveMouse(Vector2 delta) => Backend.NextFrame(i => i.AddMouseDelta(delta));

    public Scene Scene => Engine.Scene;

    public InputState Input => Engine.Input;

    public GameTime Time => Engine.Time;

    /// <summary>Runs frames of dt real seconds each (0.02 gives exactly one physics step per frame).</summary>
    public void Frames(int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(dt);
    }

    /// <summary>Runs frames for about that many real seconds.</summary>
    public void Seconds(float seconds, float dt = 0.02f) => Frames((int)MathF.Round(seconds / dt), dt);

    /// <summary>A static box on the ground layer, placed by its centre.</summary>
    public SceneObject Box(string name, Vector3 center, Vector3 size, int layer = GroundLayer, string tag = "Untagged", bool trigger = false)
    {
        SceneObject box = Scene.CreateObject(name);
        box.Layer = layer;
        box.Tag = tag;
        box.Transform.Position = center;
        BoxCollider collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return box;
    }

    /// <summary>A flat floor whose top is at the given height.</summary>
    public SceneObject Floor(float top = 0f, float size = 200f) =>
        Box("Floor", new Vector3(0f, top - 0.5f, 0f), new Vector3(size, 1f, size));

    public void Dispose() => Engine.Dispose();
}
