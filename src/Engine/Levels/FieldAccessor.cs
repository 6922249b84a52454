/*
 * Gives level reading access to a type's public members by name, and gives template copying a fast
 * way to duplicate them. TypeFields.For builds and caches one table per type, holding a
 * FieldAccessor for each member found. Single reads and writes go through reflection, while
 * CopyFields compiles one delegate for the whole type when first asked for.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Emberfall.Engine.Levels;

/// <summary>
/// Reads and writes one public field (or <see cref="LevelFieldAttribute"/> property) through reflection:
/// level reading is its only user, a few calls per field, where compiling an accessor would cost the
/// start more than it ever saves.
/// </summary>
internal sealed class FieldAccessor
{
    /// <summary>
    /// Each constructor sets just one of these two, and the other members rely on that when they
    /// fall back to propertyInfo.
    /// </summary>
    readonly FieldInfo? fieldInfo;
    readonly PropertyInfo? propertyInfo;

    public FieldAccessor(FieldInfo info)
    {
        fieldInfo = info;
        FieldType = info.FieldType;
        IsReadOnly = info.IsInitOnly;
    }

    public FieldAccessor(PropertyInfo info)
    {
        propertyInfo = info;
        FieldType = info.PropertyType;
        // A property with no setter, or with one that isn't public, counts as read-only.
        IsReadOnly = info.SetMethod is not { IsPublic: true };
    }

    public string Name => Member.Name;

    public Type FieldType { get; }

    public MemberInfo Member => (MemberInfo?)fieldInfo ?? propertyInfo!;

    public bool IsReadOnly { get; }

    public object? Get(object target) => fieldInfo != null ? fieldInfo.GetValue(target) : propertyInfo!.GetValue(target);

    /// <summary>
    /// For a struct, the target must be the boxed object the caller goes on using, since the write
    /// lands inside that box.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (IsReadOnly) throw new InvalidOperationException($"field '{Name}' is read-only");
        if (fieldInfo != null) fieldInfo.SetValue(target, value);
        else propertyInfo!.SetValue(target, value);
    }
}

/// <summary>The public instance fields of a type, found once per type.</summary>
internal sealed class TypeFields
{
    static readonly ConcurrentDictionary<Type, TypeFields> cache = new();

    readonly Dictionary<string, FieldAccessor> byName = new(StringComparer.Ordinal);

    TypeFields(Type type)
    {
        Type = type;
        var all = new List<FieldAccessor>();
        var required = new List<FieldAccessor>();
        foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var accessor = new FieldAccessor(f);
            // A class that hides an inherited public field yields the name twice; the first one
            // found is kept and the other is ignored.
            if (!byName.TryAdd(f.Name, accessor)) continue;
            all.Add(accessor);
            if (f.IsDefined(typeof(RequiredAttribute), inherit: false)) required.Add(accessor);
        }
        // Properties take part only when they carry the attribute, and a field of the same name
        // wins. They are not checked for RequiredAttribute, so Required holds fields only.
        foreach (PropertyInfo p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (p.IsDefined(typeof(LevelFieldAttribute), inherit: true) && byName.TryAdd(p.Name, new FieldAccessor(p))) all.Add(byName[p.Name]);
        All = all.ToArray();
        Required = required.ToArray();
    }

    public Type Type { get; }

    public FieldAccessor[] All { get; }

    /// <summary>The fields marked <see cref="RequiredAttribute"/>: a level must set them.</summary>
    public FieldAccessor[] Required { get; }

    public static TypeFields For(Type type) => cache.GetOrAdd(type, static t => new TypeFields(t));

    public FieldAccessor? Find(string name) => byName.TryGetValue(name, out FieldAccessor? a) ? a : null;

    /// <summary>
    /// Leaves out read-only members, which Find still returns; a caller of Find has to check
    /// IsReadOnly before Set.
    /// </summary>
    public IEnumerable<string> Names
    {
        get
        {
            foreach (FieldAccessor a in All)
                if (!a.IsReadOnly) yield return a.Name;
        }
    }

    /// <summary>Copies every writable public info from one instance to another, remapping references.</summary>
    public Action<object, object, TemplateCopier> CopyFields => copyFields ??= CompileCopy();

    /// <summary>
    /// Compiled on first use, so types that are never copied don't pay for it.
    /// </summary>
    Action<object, object, TemplateCopier>? copyFields;

    /// <summary>
    /// Builds code that casts both objects to the type once, then assigns member after member from
    /// source to destination.
    /// </summary>
    Action<object, object, TemplateCopier> CompileCopy()
    {
        if (Type.IsValueType)
        {
            // Structs are copied by value with their owner; nothing info by info.
            return static (_, _, _) => { };
        }
        ParameterExpression src = Expression.Parameter(typeof(object));
        ParameterExpression dst = Expression.Parameter(typeof(object));
        ParameterExpression copier = Expression.Parameter(typeof(TemplateCopier));
        ParameterExpression s = Expression.Variable(Type), d = Expression.Variable(Type);
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, Type)),
            Expression.Assign(d, Expression.Convert(dst, Type)),
        };
        // The lookup sees only non-public instance methods: making CopyValue public or static
        // would give null here and break the compile step below.
        MethodInfo copyValue = typeof(TemplateCopier).GetMethod(nameof(TemplateCopier.CopyValue), BindingFlags.Instance | BindingFlags.NonPublic)!;
        foreach (FieldAccessor a in All)
        {
            if (a.IsReadOnly) continue;
            Expression read = Expression.MakeMemberAccess(s, a.Member);
            // Types that IsCopiedAsIs accepts are assigned directly. Others are boxed, passed
            // through the copier's CopyValue, which may return a different object, and cast back
            // to the member's type.
            Expression value = TemplateCopier.IsCopiedAsIs(a.FieldType)
                ? read
                : Expression.Convert(Expression.Call(copier, copyValue, Expression.Convert(read, typeof(object))), a.FieldType);
            body.Add(Expression.Assign(Expression.MakeMemberAccess(d, a.Member), value));
        }
        return Expression.Lambda<Action<object, object, TemplateCopier>>(Expression.Block([s, d], body), src, dst, copier).Compile();
    }
}
