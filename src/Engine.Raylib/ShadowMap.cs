using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// The sun's depth texture: an orthographic view along the sun that covers the area around the camera.
/// The static casters' depth is kept in a second texture and redrawn only when the view moves (in
/// steps of an eighth of the square, so shadow edges neither crawl nor need redrawing every frame)
/// or the statics change; each frame the live map takes back the cached depth where moving casters
/// drew the frame before, and the moving casters are drawn over it.
/// </summary>
sealed class ShadowMap : IDisposable
{
    /// <summary>Texels across one tile of the damage grid.</summary>
    const int DamageTile = 64;

    RenderTexture2D cache;
    // Without the system's framebuffer copy every caster is drawn every frame.
    readonly bool cacheWanted;
    bool aimed;

    public ShadowMap(int size)
    {
        Size = size;
        Target = DepthTarget(size);
        Valid = Target.Id != 0;
        cacheWanted = Valid && SystemGl.Available;
        Damage = new ShadowDamage(size, DamageTile);
    }

    static RenderTexture2D DepthTarget(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadTexture(depth);
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    public int Size { get; }

    public bool Valid { get; }

    /// <summary>Whether static casters are kept between frames (else every caster is drawn every frame).</summary>
    public bool Cached => cache.Id != 0;

    /// <summary>The map the lit pass samples.</summary>
    public RenderTexture2D Target { get; }

    /// <summary>Where moving casters have drawn into the live map since the cached depth was last put back.</summary>
    public ShadowDamage Damage { get; }

    /// <summary>True when the static casters must be drawn this frame: into the cache after a move or a change, or every frame without one.</summary>
    public bool NeedsStatics => !Cached || stale;

    bool stale = true;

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
        // The cache is made at the second frame: a level's first frame draws every caster into the
        // live map, rather than wait for a second map of this size to be allocated.
        if (cacheWanted && aimed && !Cached)
        {
            cache = DepthTarget(Size);
            stale = true;
        }
        aimed = true;
        Direction = Vector3.Normalize(direction);
        HalfSize = halfSize;
        Depth = depth;
        Vector3 up = MathF.Abs(Direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Matrix4x4 rotation = Matrix4x4.CreateLookAt(Vector3.Zero, Direction, up);
        Vector3 local = Vector3.Transform(center, rotation);
        // Whole steps across and along the light: the cached depth stays right until the next step.
        float step = halfSize / 8f;
        local = new Vector3(MathF.Round(local.X / step), MathF.Round(local.Y / step), MathF.Round(local.Z / step)) * step;
        Matrix4x4.Invert(rotation, out Matrix4x4 back);
        Center = Vector3.Transform(local, back);
        Matrix4x4 view = Matrix4x4.CreateLookAt(Center - Direction * depth * 0.5f, Center, up);
        Matrix4x4 projection = RaylibFrame.Orthographic(halfSize, halfSize, 0.1f, depth);
        if (view != View || projection != Projection) stale = true;
        View = view;
        Projection = projection;
    }

    /// <summary>The static casters changed (or the scene did): the cache is drawn again.</summary>
    public void Invalidate() => stale = true;

    /// <summary>Whether a sphere (raylib frame) can throw a shadow into the covered square.</summary>
    public bool Covers(Vector3 center, float radius)
    {
        Vector3 local = Vector3.Transform(center, View);
        float reach = HalfSize + radius;
        return MathF.Abs(local.X) <= reach && MathF.Abs(local.Y) <= reach;
    }

    /// <summary>Notes the texels a moving caster's sphere (raylib frame) may write this frame.</summary>
    public void MarkMoving(Vector3 center, float radius)
    {
        if (!Cached) return;
        Vector3 local = Vector3.Transform(center, View);
        float texelsPerMetre = Size / (2f * HalfSize);
        Damage.Mark((local.X + HalfSize) * texelsPerMetre, (local.Y + HalfSize) * texelsPerMetre, radius * texelsPerMetre + 1f);
    }

    /// <summary>The target the static casters are drawn into: the cache, or the live map without one.</summary>
    public RenderTexture2D StaticTarget => Cached ? cache : Target;

    /// <summary>
    /// Readies the live map for this frame's moving casters: after the statics were drawn, all of the
    /// cache; otherwise the cached depth wherever moving casters drew last frame. Clears the damage.
    /// </summary>
    public void RestoreStatics(bool staticsDrawn)
    {
        if (!Cached) return;
        Rlgl.DrawRenderBatchActive();
        SystemGl.BindFramebuffer(SystemGl.ReadFramebuffer, cache.Id);
        SystemGl.BindFramebuffer(SystemGl.DrawFramebuffer, Target.Id);
        if (staticsDrawn) SystemGl.Blit(0, 0, Size, Size, SystemGl.DepthBufferBit);
        else
            foreach (ShadowDamage.Rect r in Damage.Rectangles()) SystemGl.Blit(r.X0, r.Y0, r.X1, r.Y1, SystemGl.DepthBufferBit);
        Rlgl.DisableFramebuffer();
        Damage.Clear();
        stale = false;
    }

    public Texture2D DepthTexture => Target.Depth;

    public void Dispose()
    {
        foreach (RenderTexture2D t in (ReadOnlySpan<RenderTexture2D>)[Target, cache])
        {
            if (t.Id == 0) continue;
            Rlgl.UnloadTexture(t.Depth.Id);
            Rlgl.UnloadFramebuffer(t.Id);
        }
    }
}
