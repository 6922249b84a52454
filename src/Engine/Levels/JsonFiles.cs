using System.Text.Json;

namespace Emberfall.Engine.Levels;

/// <summary>Parses content files leniently (comments, trailing commas) and reports syntax errors with their line.</summary>
internal static class JsonFiles
{
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>A content file's text (a regular file of a sane size), or a LevelLoadException naming it.</summary>
    public static string Read(string path, string label)
    {
        try { return BoundedFile.ReadText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LevelLoadException($"{label}: cannot be read: {e.Message}"); }
    }

    public static JsonDocument Parse(string text, string label)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            throw new LevelLoadException($"{label}: invalid JSON at line {line}, column {column}: {FirstSentence(e.Message)}");
        }
    }

    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}
