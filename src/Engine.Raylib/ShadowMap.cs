using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// The sun's depth texture: an orthographic view along the sun that covers the area around the camera,
/// moved in whole texels so that shadow edges do not crawl as the camera moves.
/// </summary>
sealed class ShadowMap : IDisposable
{
    public ShadowMap(int size)
    {
        Size = size;
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    public int Size { get; }

    public bool Valid { get; }

    public RenderTexture2D Target { get; }

    /// <summary>The light's view and projection (row vectors, raylib's frame) of the current frame.</summary>
    public Matrix4x4 View, Projection;

    /// <summary>Half the width of the covered square in metres.</summary>
    public float HalfSize;

    /// <summary>Metres from the near to the far plane of the shadow view.</summary>
    public float Depth;

    /// <summary>Where the covered square lies, for culling casters: its centre and the light's direction (raylib frame).</summary>
    public Vector3 Center, Direction;

    /// <summary>Aims the shadow view along direction at a square of halfSize around center (both in raylib's frame).</summary>
    public void Aim(Vector3 center, Vector3 direction, float halfSize, float depth)
    {
        Direction = Vector3.Normalize(direction);
        HalfSize = halfSize;
        Depth = depth;
        Vector3 up = MathF.Abs(Direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Matrix4x4 rotation = Matrix4x4.CreateLookAt(Vector3.Zero, Direction, up);
        Vector3 local = Vector3.Transform(center, rotation);
        float texel = 2f * halfSize / Size;
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        Matrix4x4.Invert(rotation, out Matrix4x4 back);
        Center = Vector3.Transform(local, back);
        View = Matrix4x4.CreateLookAt(Center - Direction * depth * 0.5f, Center, up);
        Projection = RaylibFrame.Orthographic(halfSize, halfSize, 0.1f, depth);
    }

    /// <summary>Whether a sphere (raylib frame) can throw a shadow into the covered square.</summary>
    public bool Covers(Vector3 center, float radius)
    {
        Vector3 local = Vector3.Transform(center, View);
        float reach = HalfSize + radius;
        return MathF.Abs(local.X) <= reach && MathF.Abs(local.Y) <= reach;
    }

    public Texture2D DepthTexture => Target.Depth;

    public void Dispose()
    {
        Rlgl.UnloadTexture(Target.Depth.Id);
        Rlgl.UnloadFramebuffer(Target.Id);
    }
}
