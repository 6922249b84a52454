/*
 * Finds the component classes that level data names as text. For picks the set of assemblies and
 * returns its cached scan, the constructor indexes the usable types by simple and by full name,
 * and Resolve looks a name up in both indexes.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Emberfall.Engine.Levels;

/// <summary>
/// Component classes by simple name across the engine's assembly and the game module's, scanned
/// once per set of assemblies.
/// </summary>
internal sealed class ComponentTypes
{
    static readonly ConcurrentDictionary<string, ComponentTypes> cache = new();

    readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);

    ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (Assembly assembly in assemblies)
        {
            Type[] types;
            // GetTypes throws when even one type can't load; the exception still carries those
            // that did, with nulls in place of the rest.
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (Type t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                // Only types with a public parameterless constructor are listed, so any other
                // component is reported as unknown.
                if (t.GetConstructor(Type.EmptyTypes) == null) continue;
                string simple = t.Name;
                if (!bySimpleName.TryGetValue(simple, out List<Type>? list)) bySimpleName[simple] = list = new List<Type>();
                list.Add(t);
                byFullName[t.FullName ?? simple] = t;
            }
        }
    }

    public static ComponentTypes For(IReadOnlyList<Assembly> moduleAssemblies)
    {
        var assemblies = new List<Assembly> { typeof(Component).Assembly };
        foreach (Assembly a in moduleAssemblies)
            if (!assemblies.Contains(a)) assemblies.Add(a);
        // The key depends on order: the same assemblies passed in another order are scanned again.
        string key = string.Join("|", assemblies.Select(a => a.FullName));
        return cache.GetOrAdd(key, _ => new ComponentTypes(assemblies));
    }

    public IEnumerable<string> Names => bySimpleName.Keys;

    /// <summary>The component type of that simple (or full) name; an exception message says why not.</summary>
    public Type Resolve(string name)
    {
        // Full names go first, which is how a level gets past an ambiguous simple name. A class
        // outside any namespace has the same text for both and so wins here.
        if (byFullName.TryGetValue(name, out Type? full)) return full;
        if (bySimpleName.TryGetValue(name, out List<Type>? list))
        {
            if (list.Count == 1) return list[0];
            // Two classes named Door in different namespaces end up here, and the message lists
            // both full names.
            throw new LevelValueException($"component type '{name}' is ambiguous; write one of: {string.Join(", ", list.Select(t => t.FullName))}");
        }
        throw new LevelValueException($"unknown component type '{name}'{NameSuggestions.DidYouMean(name, bySimpleName.Keys)}");
    }
}
