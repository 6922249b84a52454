/*
 * Ranks candidate names by their edit distance to a wrong one, or lists them unranked, and returns
 * text ready to append to an error message. Duplicates are dropped and ties go to ordinal order,
 * so the same names give the same message.
 */
namespace Emberfall.Engine.Levels;

/// <summary>Lists the valid names closest to a misspelt one, for load error messages.</summary>
internal static class NameSuggestions
{
    public static string DidYouMean(string wrong, IEnumerable<string> valid, int max = 6)
    {
        var ranked = valid.Distinct()
            .Select(v => (Name: v, Distance: Distance(wrong.ToLowerInvariant(), v.ToLowerInvariant())))
            .OrderBy(x => x.Distance).ThenBy(x => x.Name, StringComparer.Ordinal)
            .Take(max).Select(x => x.Name).ToList();
        return ranked.Count == 0 ? " (there are none)" : $"; closest valid names: {string.Join(", ", ranked)}";
    }

    public static string List(IEnumerable<string> valid)
    {
        var names = valid.Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
        return names.Count == 0 ? "(none)" : string.Join(", ", names);
    }

    /// <summary>
    /// Levenshtein distance in two rows: previous[j] is the cost of turning the first i - 1
    /// characters of a into the first j of b. "lair" to "layer" gives 2.
    /// </summary>
    static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        // The rows were swapped after the last pass.
        return previous[b.Length];
    }
}
