using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Engine.UI;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Hud;

/// <summary>The touch sample level with the shipped HUD, played with scripted fingers and the mouse at 1280 x 720.</summary>
public sealed class TouchLevel : IDisposable
{
    public const float Frame = 1f / 60f;

    public TouchLevel(Action<TouchLevel>? beforeFirstFrame = null)
    {
        World = new TestWorld(ContentFolder.FindDefaultRoot());
        World.Engine.LoadLevelNow("samples/touch");
        Player = World.Scene.FindComponent<ThirdPersonController>()!;
        Hud = World.Scene.FindComponent<UIGameplayManager>()!;
        Rig = World.Scene.FindComponent<CamPivotController>()!;
        beforeFirstFrame?.Invoke(this);
        World.Frames(2, Frame);
    }

    public TestWorld World { get; }

    public ThirdPersonController Player { get; }

    public UIGameplayManager Hud { get; }

    public CamPivotController Rig { get; }

    public Scene Scene => World.Scene;

    public SceneObject Object(string name) => Scene.Find(name, includeInactive: true)
        ?? throw new InvalidOperationException($"the HUD has no object '{name}'");

    public T Get<T>(string name) where T : class => Object(name).GetComponent<T>()
        ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    public JoystickVirtual Stick => Scene.FindComponent<JoystickVirtual>(includeInactive: true)!;

    /// <summary>The screen point (pixels, y up) of a point in a rectangle's own coordinates, as laid out now.</summary>
    public static Vector2 ScreenOf(UiRect rect, Vector2 local)
    {
        // The layout is affine: three conversions give it, and its inverse places the point.
        Assert.True(rect.ScreenPointToLocalPoint(Vector2.Zero, null, out Vector2 o));
        rect.ScreenPointToLocalPoint(Vector2.UnitX, null, out Vector2 x);
        rect.ScreenPointToLocalPoint(Vector2.UnitY, null, out Vector2 y);
        var toLocal = new Matrix3x2(x.X - o.X, x.Y - o.Y, y.X - o.X, y.Y - o.Y, o.X, o.Y);
        Assert.True(Matrix3x2.Invert(toLocal, out Matrix3x2 toScreen));
        return Vector2.Transform(local, toScreen);
    }

    /// <summary>The centre of a named control on the screen.</summary>
    public Vector2 CentreOf(string name)
    {
        UiRect rect = Get<UiRect>(name);
        return ScreenOf(rect, rect.Rect.Center);
    }

    /// <summary>A finger event in the next frame.</summary>
    public void Finger(int id, Vector2 position, TouchPhase phase) => World.Backend.NextFrame(i => i.SetTouch(id, position, phase));

    /// <summary>A finger goes down on a named control, and the frame runs.</summary>
    public void Press(int id, string control)
    {
        Finger(id, CentreOf(control), TouchPhase.Began);
        Frames(1);
    }

    public void Lift(int id, string control)
    {
        Finger(id, CentreOf(control), TouchPhase.Ended);
        Frames(1);
    }

    public void Frames(int count) => World.Frames(count, Frame);

    public void Dispose() => World.Dispose();
}
