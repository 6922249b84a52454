namespace Emberfall.Engine.Raylib;

/// <summary>
/// One kind of lit draw (plain, instanced or skinned), compiled per combination of surface features
/// and light loop (no point or spot lights, for the many draws no such light reaches, one to four,
/// with or without spots among them). A combination is compiled the first time a draw needs it; a
/// draw takes the cheapest program that does what it asks.
/// </summary>
sealed class LitShader : IDisposable
{
    // Per surface feature combination: 0 to PerDraw lights, each without and with spots.
    const int LoopsPerFeatures = (DrawLights.PerDraw + 1) * 2;

    readonly string name, vertex;
    readonly bool hardwareShadows, instanced;
    readonly EngineLog log;
    readonly Action<ShaderProgram> prepare;
    readonly ShaderProgram?[] programs = new ShaderProgram?[SurfaceFeaturesOf.Count * LoopsPerFeatures];

    /// <param name="prepare">Called once on each program as it is compiled (textures, fixed uniforms).</param>
    public LitShader(string name, string vertex, bool hardwareShadows, EngineLog log, bool instanced, Action<ShaderProgram> prepare)
    {
        this.name = name;
        this.vertex = vertex;
        this.hardwareShadows = hardwareShadows;
        this.instanced = instanced;
        this.log = log;
        this.prepare = prepare;
        Program(SurfaceFeatures.None, LightLoop.None);
        Program(SurfaceFeatures.None, new LightLoop(1, false));
    }

    /// <summary>Whether the plain programs without and with a light compiled (the others follow the same sources).</summary>
    public bool Compiled => Program(SurfaceFeatures.None, LightLoop.None).Compiled && Program(SurfaceFeatures.None, new LightLoop(1, false)).Compiled;

    public ShaderProgram For(in DrawLights.Selection lights, SurfaceFeatures features) =>
        Program(features, new LightLoop(lights.Count, lights.Count > 0 && lights.HasSpot));

    ShaderProgram Program(SurfaceFeatures features, LightLoop lights)
    {
        int i = (int)features * LoopsPerFeatures + lights.Count * 2 + (lights.Spots ? 1 : 0);
        return programs[i] ??= Compile(features, lights);
    }

    ShaderProgram Compile(SurfaceFeatures features, LightLoop lights)
    {
        string programName = name
            + (lights.Count == 0 ? "" : $" with {lights.Count} light{(lights.Count > 1 ? "s" : "")}{(lights.Spots ? " and spots" : "")}")
            + (features == SurfaceFeatures.None ? "" : $" ({features})");
        var program = new ShaderProgram(programName, vertex, ShaderSources.LitFragment(hardwareShadows, lights, features), log, instanced);
        prepare(program);
        return program;
    }

    public void Dispose()
    {
        foreach (ShaderProgram? p in programs) p?.Dispose();
    }
}
