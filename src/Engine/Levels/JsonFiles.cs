using System.Text;
using System.Text.Json;

namespace Emberfall.Engine.Levels;

/// <summary>
/// Parses content files leniently (comments, trailing commas) but refuses a key given twice in one
/// object, and reports syntax errors with their line and column, counted from 1.
/// </summary>
internal static class JsonFiles
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        MaxDepth = MaxDepth,
    };

    /// <summary>Each object of a hierarchy takes two levels (the object and its "children" list).</summary>
    public const int MaxDepth = 256;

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
            throw new LevelLoadException($"{label}: {Describe(e, text)}");
        }
    }

    /// <summary>What is wrong with the text and where: "invalid JSON at line L, column C: ...".</summary>
    public static string Describe(JsonException e, string text)
    {
        if (e.LineNumber is long line)
        {
            if (e.Message.Contains("maximum configured depth", StringComparison.Ordinal))
                return $"nested deeper than {MaxDepth} levels at line {line + 1} (a hierarchy of more than about {MaxDepth / 2 - 2} objects, one inside the next)";
            return $"invalid JSON at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {FirstSentence(e.Message)}";
        }
        // The parser names a repeated key but not where it is.
        if (FindRepeatedKey(text) is (string key, int keyLine, int column))
            return $"invalid JSON at line {keyLine}, column {column}: the key \"{key}\" is given twice in one object";
        return $"invalid JSON: {FirstSentence(e.Message)}";
    }

    static (string Key, int Line, int Column)? FindRepeatedKey(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var open = new Stack<HashSet<string>?>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: open.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                    case JsonTokenType.StartArray: open.Push(null); break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray: open.Pop(); break;
                    case JsonTokenType.PropertyName:
                        string key = reader.GetString()!;
                        if (open.Peek() is { } keys && !keys.Add(key))
                        {
                            int start = (int)reader.TokenStartIndex;
                            int lineStart = Array.LastIndexOf(bytes, (byte)'\n', Math.Max(0, start - 1)) + 1;
                            int line = 1;
                            for (int i = 0; i < lineStart; i++) if (bytes[i] == '\n') line++;
                            return (key, line, start - lineStart + 1);
                        }
                        break;
                }
            }
        }
        catch (JsonException) { }
        return null;
    }

    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}
