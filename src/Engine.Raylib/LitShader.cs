namespace Emberfall.Engine.Raylib;

/// <summary>
/// One kind of lit draw (plain, instanced or skinned), compiled per combination of surface features
/// and twice for each: without point and spot lights, for the many draws no such light reaches, and
/// with up to four. A combination is compiled the first time a draw needs it; a draw takes the
/// cheapest program that does what it asks.
/// </summary>
sealed class LitShader : IDisposable
{
    readonly string name, vertex;
    readonly bool hardwareShadows, instanced;
    readonly EngineLog log;
    readonly Action<ShaderProgram> prepare;
    readonly ShaderProgram?[] unlit = new ShaderProgram?[SurfaceFeaturesOf.Count], lit = new ShaderProgram?[SurfaceFeaturesOf.Count];

    /// <param name="prepare">Called once on each program as it is compiled (textures, fixed uniforms).</param>
    public LitShader(string name, string vertex, bool hardwareShadows, EngineLog log, bool instanced, Action<ShaderProgram> prepare)
    {
        this.name = name;
        this.vertex = vertex;
        this.hardwareShadows = hardwareShadows;
        this.instanced = instanced;
        this.log = log;
        this.prepare = prepare;
        Prepare(SurfaceFeatures.None);
    }

    /// <summary>Whether the plain pair compiled (the others follow the same sources).</summary>
    public bool Compiled => unlit[0]!.Compiled && lit[0]!.Compiled;

    public ShaderProgram For(in DrawLights.Selection lights, SurfaceFeatures features)
    {
        Prepare(features);
        return (lights.Count > 0 ? lit : unlit)[(int)features]!;
    }

    void Prepare(SurfaceFeatures features)
    {
        int i = (int)features;
        if (unlit[i] != null) return;
        string suffix = features == SurfaceFeatures.None ? "" : $" ({features})";
        unlit[i] = Compile(name + suffix, features, pointLights: false);
        lit[i] = Compile(name + " with lights" + suffix, features, pointLights: true);
    }

    ShaderProgram Compile(string programName, SurfaceFeatures features, bool pointLights)
    {
        var program = new ShaderProgram(programName, vertex, ShaderSources.LitFragment(hardwareShadows, pointLights, features), log, instanced);
        prepare(program);
        return program;
    }

    public void Dispose()
    {
        for (int i = 0; i < unlit.Length; i++)
        {
            unlit[i]?.Dispose();
            lit[i]?.Dispose();
        }
    }
}
