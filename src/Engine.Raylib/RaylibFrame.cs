using System.Numerics;
using Emberfall.Engine;
using RlColor = Raylib_cs.Color;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// The one place where the engine's frame (left-handed: x right, y up, z forward) becomes raylib's
/// (right-handed, y up): z flips sign, for points, directions, matrices and the camera alike, so the
/// picture stays the same. Matrices handed to raylib are transposed System.Numerics ones. (Triangle
/// winding is turned round where meshes are uploaded.)
/// </summary>
static class RaylibFrame
{
    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine world matrix (row vectors) as raylib's model matrix for z-flipped vertices.</summary>
    public static Matrix4x4 Model(in Matrix4x4 m)
    {
        // S * M * S with S = diag(1, 1, -1, 1): entries with exactly one z index change sign.
        Matrix4x4 r = m;
        r.M13 = -m.M13; r.M23 = -m.M23; r.M43 = -m.M43;
        r.M31 = -m.M31; r.M32 = -m.M32; r.M34 = -m.M34;
        return Matrix4x4.Transpose(r);
    }

    /// <summary>A System.Numerics matrix (row vectors) in raylib's layout.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>An OpenGL perspective projection (depth -1..1) for row vectors in raylib's right-handed frame.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>An OpenGL orthographic projection (depth -1..1) for row vectors.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    public static RlColor Color(Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public static Vector3 Rgb(Color c, float scale = 1f) => new(c.R * scale, c.G * scale, c.B * scale);

    /// <summary>A colour as written (display encoded) turned into linear light, for the lit shader.</summary>
    public static Vector3 LinearRgb(Color c, float scale = 1f) =>
        new(Decode(c.R) * scale, Decode(c.G) * scale, Decode(c.B) * scale);

    static float Decode(float v) => MathF.Pow(Math.Max(v, 0f), 2.2f);
}
