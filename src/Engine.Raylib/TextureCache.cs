using Emberfall.Engine.Levels;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Engine.Raylib;

/// <summary>Textures named by materials: image files inside the content folder, loaded once.</summary>
sealed class TextureCache : IDisposable
{
    readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    /// <summary>The texture, or null (with one warning) when the name does not lead to a readable image.</summary>
    public Texture2D? Get(string name, ContentFolder content, EngineLog log)
    {
        if (textures.TryGetValue(name, out Texture2D? known)) return known;
        Texture2D? result = null;
        string? path = content.Resolve(name);
        if (path != null && File.Exists(path))
        {
            Texture2D t = RL.LoadTexture(path);
            if (RL.IsTextureValid(t))
            {
                RL.GenTextureMipmaps(ref t);
                RL.SetTextureFilter(t, TextureFilter.Trilinear);
                result = t;
            }
        }
        if (result == null) log.Warning($"texture '{name}' not found in the content folder ({content.Root}); drawing magenta instead");
        textures[name] = result;
        return result;
    }

    public void Dispose()
    {
        foreach (Texture2D? t in textures.Values)
            if (t is Texture2D tex) RL.UnloadTexture(tex);
        textures.Clear();
    }
}
