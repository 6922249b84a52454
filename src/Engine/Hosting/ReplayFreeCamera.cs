using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.Hosting;

/// <summary>
/// A camera of the replay's own that leaves the game's: it starts where the game's camera is, turns
/// with the right mouse button held, flies with W A S D, Q and E (Shift for speed) and goes back on
/// leaving. It lives in a scene of its own, so the replayed level never sees it.
/// </summary>
public sealed class ReplayFreeCamera : IDisposable
{
    const float Speed = 6f, FastSpeed = 20f, TurnDegreesPerPixel = 0.2f;

    readonly Scene scene;
    float yaw, pitch;

    public ReplayFreeCamera(GameEngine engine)
    {
        scene = new Scene(engine, "");
        Camera = scene.CreateObject("Replay camera").AddComponent<Camera>();
    }

    public Camera Camera { get; }

    public bool Active { get; private set; }

    /// <summary>Takes over from the game's camera where it is, or hands back to it.</summary>
    public void Toggle(Camera? gameCamera)
    {
        Active = !Active;
        if (!Active || gameCamera == null) return;
        Camera.Transform.Position = gameCamera.Transform.Position;
        Camera.FieldOfView = gameCamera.FieldOfView;
        Vector3 euler = gameCamera.Transform.EulerAngles;
        (pitch, yaw) = (euler.X > 180f ? euler.X - 360f : euler.X, euler.Y);
        Camera.Transform.Rotation = EngineMath.Euler(pitch, yaw, 0f);
    }

    /// <summary>Moves by the viewer's devices over real seconds dt.</summary>
    public void Update(InputState viewer, float dt)
    {
        if (!Active) return;
        if (viewer.GetMouseButtonRaw(MouseButton.Right))
        {
            Vector2 d = viewer.MouseDelta;
            yaw += d.X * TurnDegreesPerPixel;
            pitch = Math.Clamp(pitch - d.Y * TurnDegreesPerPixel, -89f, 89f);
        }
        Transform t = Camera.Transform;
        t.Rotation = EngineMath.Euler(pitch, yaw, 0f);
        // Level flight: looking down does not dive into the floor.
        Vector3 ahead = EngineMath.Rotate(EngineMath.Euler(0f, yaw, 0f), Vector3.UnitZ);
        Vector3 move = Vector3.Zero;
        if (viewer.GetKeyRaw(Key.W)) move += ahead;
        if (viewer.GetKeyRaw(Key.S)) move -= ahead;
        if (viewer.GetKeyRaw(Key.D)) move += t.Right;
        if (viewer.GetKeyRaw(Key.A)) move -= t.Right;
        if (viewer.GetKeyRaw(Key.E)) move += Vector3.UnitY;
        if (viewer.GetKeyRaw(Key.Q)) move -= Vector3.UnitY;
        float speed = viewer.GetKeyRaw(Key.LeftShift) ? FastSpeed : Speed;
        t.Position += EngineMath.NormalizeOrZero(move) * speed * dt;
    }

    public void Dispose() => scene.Dispose();
}
