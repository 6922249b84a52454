using System.Numerics;

namespace Emberfall.Engine.Rendering;

/// <summary>
/// A view into the scene from its object's position along its forward axis. Screen points are pixels
/// from the bottom-left corner with y up; viewport points run 0..1 the same way.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.3f;

    public float FarClip = 1000f;

    /// <summary>Drawing order: cameras with a lower depth draw first, the first enabled one is the main camera.</summary>
    public float Depth;

    /// <summary>The drawable size in pixels, as the backend last reported it.</summary>
    public Vector2 PixelSize => Scene.Engine.Input.ScreenSize;

    public float Aspect
    {
        get
        {
            Vector2 size = PixelSize;
            return size.Y > 0 ? size.X / size.Y : 1f;
        }
    }

    float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);

    /// <summary>A viewport point (0..1 from the bottom-left) to a ray from the near plane through it.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float t = TanHalfFov;
        var local = new Vector3((viewport.X * 2f - 1f) * t * Aspect, (viewport.Y * 2f - 1f) * t, 1f);
        Quaternion rotation = Transform.Rotation;
        Vector3 direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        Vector3 origin = Transform.Position + direction * (NearClip / Vector3.Dot(direction, Transform.Forward));
        return new Ray(origin, direction);
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ViewportPointToRay(new Vector2(viewport.X, viewport.Y));

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>A world point to viewport coordinates; z is the distance in front of the camera in metres.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        float t = TanHalfFov;
        float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        return new Vector3(local.X / (z * t * Aspect) * 0.5f + 0.5f, local.Y / (z * t) * 0.5f + 0.5f, local.Z);
    }

    /// <summary>A world point to screen pixels from the bottom-left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        Vector2 size = PixelSize;
        return new Vector3(v.X * size.X, v.Y * size.Y, v.Z);
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen)
    {
        Vector2 size = PixelSize;
        return new Vector2(size.X > 0 ? screen.X / size.X : 0f, size.Y > 0 ? screen.Y / size.Y : 0f);
    }

    /// <summary>World to camera space: x right, y up, z forward (the engine's left-handed frame).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            world.Translation = Transform.Position;
            Matrix4x4.Invert(world, out Matrix4x4 view);
            return view;
        }
    }
}
