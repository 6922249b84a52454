namespace Emberfall.Engine.Raylib;

/// <summary>
/// One kind of lit draw (plain, instanced or skinned), compiled per combination of surface features,
/// light loop (no point or spot lights, for the many draws no such light reaches, one to four, with or
/// without spots among them) and reach (fog, shadow). A combination is compiled the first time a draw
/// needs it; a draw takes the cheapest program that does what it asks.
/// </summary>
sealed class LitShader : IDisposable
{
    // Per surface feature combination and reach: 0 to PerDraw lights, each without and with spots.
    const int Loops = (DrawLights.PerDraw + 1) * 2, Reaches = 4;

    readonly string name, vertex;
    readonly bool hardwareShadows, instanced;
    readonly EngineLog log;
    readonly Action<ShaderProgram> prepare;
    readonly ShaderProgram?[] programs = new ShaderProgram?[SurfaceFeaturesOf.Count * Reaches * Loops];

    /// <param name="prepare">Called once on each program as it is compiled (textures, fixed uniforms).</param>
    public LitShader(string name, string vertex, bool hardwareShadows, EngineLog log, bool instanced, Action<ShaderProgram> prepare)
    {
        this.name = name;
        this.vertex = vertex;
        this.hardwareShadows = hardwareShadows;
        this.instanced = instanced;
        this.log = log;
        this.prepare = prepare;
        // Two plain programs are compiled at once, so a shader that does not compile shows at start
        // (and only two: the start of the game waits for them).
        plain = programs[Index(SurfaceFeatures.None, LightLoop.None, DrawReach.None)] = Compile(SurfaceFeatures.None, LightLoop.None, DrawReach.None);
        var lamp = new LightLoop(1, false);
        plainLit = programs[Index(SurfaceFeatures.None, lamp, DrawReach.All)] = Compile(SurfaceFeatures.None, lamp, DrawReach.All);
    }

    readonly ShaderProgram plain, plainLit;

    /// <summary>Whether the plain programs without and with a light compiled (the others follow the same sources).</summary>
    public bool Compiled => plain.Compiled && plainLit.Compiled;

    public ShaderProgram For(in DrawLights.Selection lights, SurfaceFeatures features, DrawReach reach)
    {
        var loop = new LightLoop(lights.Count, lights.Count > 0 && lights.HasSpot);
        int i = Index(features, loop, reach);
        if (programs[i] == null)
            // Every light count at once: lamps that flicker or come into reach then find their program made,
            // and play does not allocate or stop to compile each time a count is first drawn.
            for (int count = loop.Spots ? 1 : 0; count <= DrawLights.PerDraw; count++)
            {
                var each = new LightLoop(count, loop.Spots);
                programs[Index(features, each, reach)] ??= Compile(features, each, reach);
            }
        return programs[i]!;
    }

    static int Index(SurfaceFeatures features, LightLoop lights, DrawReach reach) =>
        ((int)features * Reaches + (int)reach) * Loops + lights.Count * 2 + (lights.Spots ? 1 : 0);

    ShaderProgram Compile(SurfaceFeatures features, LightLoop lights, DrawReach reach)
    {
        string programName = name
            + (lights.Count == 0 ? "" : $" with {lights.Count} light{(lights.Count > 1 ? "s" : "")}{(lights.Spots ? " and spots" : "")}")
            + (features == SurfaceFeatures.None ? "" : $" ({features})") + (reach == DrawReach.None ? "" : $" [{reach}]");
        var program = new ShaderProgram(programName, vertex, ShaderSources.LitFragment(hardwareShadows, lights, features, reach), log, instanced);
        prepare(program);
        return program;
    }

    public void Dispose()
    {
        foreach (ShaderProgram? p in programs) p?.Dispose();
    }
}
