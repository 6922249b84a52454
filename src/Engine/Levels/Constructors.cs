/*
 * Builds objects of types known only at run time, compiling a delegate for a type on first use and
 * caching it. HasDefault and Create share that cache, where a null entry records that a type can't
 * be built.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Emberfall.Engine.Levels;

/// <summary>Parameterless constructors compiled once per type, for components and records made from level data.</summary>
internal static class Constructors
{
    static readonly ConcurrentDictionary<Type, Func<object>?> cache = new();

    public static bool HasDefault(Type type) => Get(type) != null;

    public static object Create(Type type) =>
        (Get(type) ?? throw new InvalidOperationException($"{type.Name} has no parameterless constructor"))();

    static Func<object>? Get(Type type) => cache.GetOrAdd(type, static t =>
    {
        if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters) return null;
        // Structs come before the constructor lookup, which finds nothing for a struct that
        // declares none. The conversion to object boxes the value.
        if (t.IsValueType) return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(t), typeof(object))).Compile();
        return t.GetConstructor(Type.EmptyTypes) is { } ctor
            ? Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile()
            : null;
    });
}
