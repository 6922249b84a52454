namespace Emberfall.Engine.Raylib;

/// <summary>
/// One kind of lit draw (plain, instanced or skinned), compiled per combination of surface features
/// and light loop: without point and spot lights, for the many draws no such light reaches, with up
/// to four point lights, and with spots among them. A combination is compiled the first time a draw
/// needs it; a draw takes the cheapest program that does what it asks.
/// </summary>
sealed class LitShader : IDisposable
{
    readonly string name, vertex;
    readonly bool hardwareShadows, instanced;
    readonly EngineLog log;
    readonly Action<ShaderProgram> prepare;
    readonly ShaderProgram?[] unlit = new ShaderProgram?[SurfaceFeaturesOf.Count], lit = new ShaderProgram?[SurfaceFeaturesOf.Count], spotLit = new ShaderProgram?[SurfaceFeaturesOf.Count];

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
        int i = (int)features;
        if (lights.Count == 0) return unlit[i]!;
        if (!lights.HasSpot) return lit[i]!;
        // Spots are rare (a searchlight or two): their programs wait until one is drawn.
        return spotLit[i] ??= Compile(name + " with spots" + Suffix(features), features, LightLoop.Spots);
    }

    static string Suffix(SurfaceFeatures features) => features == SurfaceFeatures.None ? "" : $" ({features})";

    void Prepare(SurfaceFeatures features)
    {
        int i = (int)features;
        if (unlit[i] != null) return;
        unlit[i] = Compile(name + Suffix(features), features, LightLoop.None);
        lit[i] = Compile(name + " with lights" + Suffix(features), features, LightLoop.Points);
    }

    ShaderProgram Compile(string programName, SurfaceFeatures features, LightLoop lights)
    {
        var program = new ShaderProgram(programName, vertex, ShaderSources.LitFragment(hardwareShadows, lights, features), log, instanced);
        prepare(program);
        return program;
    }

    public void Dispose()
    {
        for (int i = 0; i < unlit.Length; i++)
        {
            unlit[i]?.Dispose();
            lit[i]?.Dispose();
            spotLit[i]?.Dispose();
        }
    }
}
