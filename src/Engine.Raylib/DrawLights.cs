using System.Numerics;
using Emberfall.Engine.Rendering;
using Light = Emberfall.Engine.Rendering.Light;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// The point and spot lights of a frame, and per draw the few whose reach touches what is drawn (the
/// brightest and nearest first), so a pixel loops over those only. A program keeps the last list it
/// was given, and the same list is not uploaded again.
/// </summary>
sealed class DrawLights
{
    /// <summary>Lights one draw takes at most (each count has its own program).</summary>
    public const int PerDraw = 4;

    struct FrameLight
    {
        public Vector3 Position;
        public float Range, Intensity;
        public bool Spot;
        // As the shader takes them: position and 1 / range; colour and 1 / the width of the cone's soft
        // edge (in cosines); direction and the cosine of the outer edge (a point light: a cone no point leaves).
        public Vector4 PosRange, ColorEdge, DirCone;
    }

    /// <summary>Up to four light indices of this frame, packed one per 16 bits (index + 1), so lists compare as one number.</summary>
    public readonly struct Selection(ulong packed, int count, bool hasSpot)
    {
        public readonly ulong Packed = packed;
        public readonly int Count = count;

        /// <summary>Whether a spot is among them (else the shader can leave out the cone).</summary>
        public readonly bool HasSpot = hasSpot;

        public int this[int i] => (int)((Packed >> (16 * i)) & 0xFFFF) - 1;
    }

    FrameLight[] lights = new FrameLight[16];
    int count;
    readonly Vector4[] posRange = new Vector4[PerDraw], colorEdge = new Vector4[PerDraw], dirCone = new Vector4[PerDraw];
    readonly List<(ShaderProgram Program, ulong Packed)> uploaded = new();
    readonly int[] picked = new int[PerDraw];
    readonly float[] scores = new float[PerDraw];

    /// <summary>Point and spot lights lit this frame.</summary>
    public int Count => count;

    public void BeginFrame(RenderWorld world)
    {
        count = 0;
        IReadOnlyList<Light> all = world.Lights;
        for (int i = 0; i < all.Count && count < ushort.MaxValue - 1; i++)
        {
            Light l = all[i];
            if (l.Type == LightType.Directional || !l.IsLit || l.Range <= 0f) continue;
            if (count == lights.Length) Array.Resize(ref lights, count * 2);
            bool spot = l.Type == LightType.Spot;
            float cone = spot ? MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f) : -2f;
            // The soft edge runs over the outer quarter of the cone (in cosines).
            float edge = MathF.Max((1f - cone) * 0.25f, 1e-4f);
            lights[count++] = new FrameLight
            {
                Position = l.Transform.Position,
                Range = l.Range,
                Intensity = l.Intensity,
                Spot = spot,
                PosRange = new Vector4(RaylibFrame.Point(l.Transform.Position), 1f / l.Range),
                ColorEdge = new Vector4(RaylibFrame.LinearRgb(l.Color, l.Intensity), 1f / edge),
                DirCone = new Vector4(spot ? Vector3.Normalize(RaylibFrame.Point(l.Transform.Forward)) : Vector3.Zero, cone),
            };
        }
        // Lights moved since the last frame: every program takes its list afresh.
        for (int i = 0; i < uploaded.Count; i++) uploaded[i] = (uploaded[i].Program, ulong.MaxValue);
    }

    /// <summary>The lights whose reach touches a sphere (engine frame), brightest and nearest first.</summary>
    public Selection Pick(Vector3 center, float radius)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            ref FrameLight l = ref lights[i];
            float reach = l.Range + radius;
            float d2 = Vector3.DistanceSquared(l.Position, center);
            if (d2 >= reach * reach) continue;
            float gap = MathF.Max(0f, MathF.Sqrt(d2) - radius);
            float score = l.Intensity * (1f - gap / l.Range);
            int slot = n;
            if (n < PerDraw) n++;
            else if (score <= scores[PerDraw - 1]) continue;
            else slot = PerDraw - 1;
            while (slot > 0 && scores[slot - 1] < score)
            {
                scores[slot] = scores[slot - 1];
                picked[slot] = picked[slot - 1];
                slot--;
            }
            scores[slot] = score;
            picked[slot] = i;
        }
        ulong packed = 0;
        bool hasSpot = false;
        for (int k = 0; k < n; k++)
        {
            packed |= (ulong)(picked[k] + 1) << (16 * k);
            hasSpot |= lights[picked[k]].Spot;
        }
        return new Selection(packed, n, hasSpot);
    }

    /// <summary>Hands a program its lights, unless it has them already (a program without lights takes none).</summary>
    public void Apply(ShaderProgram program, in Selection selection)
    {
        if (selection.Count == 0) return;
        int slot = uploaded.Count;
        for (int i = 0; i < uploaded.Count; i++)
            if (ReferenceEquals(uploaded[i].Program, program)) { slot = i; break; }
        if (slot < uploaded.Count && uploaded[slot].Packed == selection.Packed) return;
        if (slot == uploaded.Count) uploaded.Add((program, selection.Packed));
        else uploaded[slot] = (program, selection.Packed);
        for (int k = 0; k < selection.Count; k++)
        {
            ref FrameLight l = ref lights[selection[k]];
            posRange[k] = l.PosRange;
            colorEdge[k] = l.ColorEdge;
            dirCone[k] = l.DirCone;
        }
        program.Set("lightPosRange", posRange.AsSpan(0, selection.Count));
        program.Set("lightColorEdge", colorEdge.AsSpan(0, selection.Count));
        program.Set("lightDirCone", dirCone.AsSpan(0, selection.Count));
    }
}
