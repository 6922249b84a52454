using Emberfall.Engine.Levels;

namespace Emberfall.Engine.Tests.Support;

/// <summary>A throw-away content folder with the files a test writes, and an engine over it.</summary>
public sealed class TestContent : IDisposable
{
    public TestContent(params (string Path, string Text)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "emberfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "levels"));
        foreach ((string path, string text) in files) Write(path, text);
    }

    public string Root { get; }

    public void Write(string relativePath, string text)
    {
        string full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public GameEngine CreateEngine(int seed = 1, Action<AssetRegistry>? assets = null) => new(options: Options(seed, assets));

    /// <summary>Engine options over this folder, with the test assembly's components and quiet logging.</summary>
    public EngineOptions Options(int seed = 1, Action<AssetRegistry>? assets = null) => new()
    {
        ContentRoot = Root,
        Seed = seed,
        LogToConsole = false,
        SettingsFile = Path.Combine(Root, "settings.json"),
        Module = new EngineModule { ComponentAssemblies = [typeof(TestContent).Assembly], RegisterAssets = assets },
    };

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
