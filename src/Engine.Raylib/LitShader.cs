using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// One kind of lit draw (plain, instanced or skinned) compiled twice: without point and spot lights,
/// for the many draws no such light reaches, and with up to four. A draw takes the cheaper one it can.
/// </summary>
sealed class LitShader : IDisposable
{
    public LitShader(string name, string vertex, bool hardwareShadows, EngineLog log, bool instanced)
    {
        Unlit = new ShaderProgram(name, vertex, ShaderSources.LitFragment(hardwareShadows, pointLights: false), log, instanced);
        Lit = new ShaderProgram(name + " with lights", vertex, ShaderSources.LitFragment(hardwareShadows, pointLights: true), log, instanced);
    }

    public ShaderProgram Unlit { get; }

    public ShaderProgram Lit { get; }

    public bool Compiled => Unlit.Compiled && Lit.Compiled;

    public ShaderProgram For(in DrawLights.Selection lights) => lights.Count > 0 ? Lit : Unlit;

    public void Dispose()
    {
        Unlit.Dispose();
        Lit.Dispose();
    }
}
