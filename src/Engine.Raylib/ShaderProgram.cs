using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// A compiled shader with a material that draws with it. When the sources fail to compile, the error
/// is logged and raylib's plain shader takes its place, so the scene still shows (unlit).
/// </summary>
sealed unsafe class ShaderProgram : IDisposable
{
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    public ShaderProgram(string name, string? vertex, string fragment, EngineLog log, bool instanced)
    {
        Shader shader = RL.LoadShaderFromMemory(vertex, fragment);
        // raylib falls back to its default shader id when compiling fails.
        Compiled = RL.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Compiled)
        {
            log.Error($"shader '{name}' failed to compile; drawing with the plain shader instead (see the raylib lines above)");
            shader = RL.LoadMaterialDefault().Shader;
        }
        else if (instanced)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
        }
        Shader = shader;
        Material = RL.LoadMaterialDefault();
        Material.Shader = shader;
    }

    public Shader Shader { get; }

    public Material Material;

    /// <summary>The material whose surface uniforms the program holds, so repeated draws of it set nothing.</summary>
    public object? Surface;

    /// <summary>The renderer's frame whose shared uniforms this program holds.</summary>
    public int FrameStamp = -1;

    /// <summary>False when this is the plain fallback.</summary>
    public bool Compiled { get; }

    /// <summary>Binds a texture to a sampler uniform through one of raylib's material map slots (raylib binds them on every draw).</summary>
    public void UseTexture(string uniform, ShaderLocationIndex location, MaterialMapIndex slot, Texture2D texture)
    {
        if (!Compiled) return;
        Shader.Locs[(int)location] = Location(uniform);
        Material.Maps[(int)slot].Texture = texture;
    }

    /// <summary>The surface colour and texture of the next draws ("colDiffuse", "texture0").</summary>
    public void SetSurface(Raylib_cs.Color color, Texture2D texture)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    public int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int loc))
        {
            loc = RL.GetShaderLocation(Shader, uniform);
            locations[uniform] = loc;
        }
        return loc;
    }

    public void Set(string uniform, float v) => Set(Location(uniform), v);

    public void Set(int loc, float v)
    {
        if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    }

    public void Set(string uniform, int v)
    {
        int loc = Location(uniform);
        if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);
    }

    public void Set(string uniform, Vector2 v)
    {
        int loc = Location(uniform);
        if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    }

    public void Set(string uniform, Vector3 v) => Set(Location(uniform), v);

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    public void Set(string uniform, ReadOnlySpan<Vector4> values)
    {
        int loc = Location(uniform);
        if (loc < 0 || values.Length == 0) return;
        fixed (Vector4* p = values) RL.SetShaderValueV(Shader, loc, p, ShaderUniformDataType.Vec4, values.Length);
    }

    public void Set(string uniform, ReadOnlySpan<Vector3> values)
    {
        int loc = Location(uniform);
        if (loc < 0 || values.Length == 0) return;
        fixed (Vector3* p = values) RL.SetShaderValueV(Shader, loc, p, ShaderUniformDataType.Vec3, values.Length);
    }

    public void SetMatrix(string uniform, Matrix4x4 raylibLayout)
    {
        int loc = Location(uniform);
        if (loc >= 0) RL.SetShaderValueMatrix(Shader, loc, raylibLayout);
    }

    public void Dispose()
    {
        if (Compiled) RL.UnloadShader(Shader);
    }
}
