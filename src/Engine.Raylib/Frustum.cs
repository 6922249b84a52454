/*
 * Moves a sphere's centre into camera space, then tests it against the near and far depths and
 * four side planes through the camera.
 */
using System.Numerics;

namespace Emberfall.Engine.Raylib;

/// <summary>A camera's view volume in the engine's frame, for sphere tests.</summary>
readonly struct Frustum
{
    readonly Vector3 position;
    readonly Quaternion inverseRotation;
    readonly Vector3 top, bottom, left, right;
    readonly float near, far;

    public Frustum(Vector3 position, Quaternion rotation, float fovYDegrees, float aspect, float near, float far)
    {
        this.position = position;
        // Conjugation inverts only a unit quaternion, so rotation must be normalised.
        inverseRotation = Quaternion.Conjugate(rotation);
        this.near = near;
        this.far = far;
        float halfY = fovYDegrees * 0.5f * MathF.PI / 180f;
        // Aspect scales the tangent, not the angle: 90 degrees high at aspect 2 gives atan(2),
        // about 63.4 degrees either side.
        float halfX = MathF.Atan(MathF.Tan(halfY) * aspect);
        // Outward normals of the side planes in camera space (x right, y up, z forward).
        top = new Vector3(0, MathF.Cos(halfY), -MathF.Sin(halfY));
        bottom = new Vector3(0, -MathF.Cos(halfY), -MathF.Sin(halfY));
        right = new Vector3(MathF.Cos(halfX), 0, -MathF.Sin(halfX));
        left = new Vector3(-MathF.Cos(halfX), 0, -MathF.Sin(halfX));
    }

    public bool Intersects(Vector3 center, float radius)
    {
        Vector3 c = Vector3.Transform(center - position, inverseRotation);
        if (c.Z < near - radius || c.Z > far + radius) return false;
        // Each dot product is the distance outside that plane; a sphere just beyond an edge where
        // two planes meet can still pass.
        return Vector3.Dot(top, c) <= radius && Vector3.Dot(bottom, c) <= radius
            && Vector3.Dot(left, c) <= radius && Vector3.Dot(right, c) <= radius;
    }
}
