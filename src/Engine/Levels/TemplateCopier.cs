using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Emberfall.Engine.Levels;

/// <summary>
/// Copies a scene object with its children, components and public field values. References into
/// the copied tree are remapped to the copy; references elsewhere are kept. Arrays, lists and plain
/// game records are copied deeply; engine resources (meshes, materials, clips) and named assets are shared.
/// </summary>
internal sealed class TemplateCopier
{
    static readonly ConcurrentDictionary<Type, Func<object, object>> listCopiers = new();

    readonly Dictionary<object, object> map;
    // Each component with the copier of its type's fields, looked up once: a pooled copy takes its
    // template's values again every time it is given out.
    readonly List<(Component Source, Component Copy, Action<object, object, TemplateCopier> CopyFields)> components;
    readonly List<(SceneObject Source, SceneObject Copy)> objects;
    readonly AssetRegistry assets;
    // Set while a pooled copy takes its template's values again: arrays and records made at the
    // first copy are filled in place instead of made anew.
    bool refreshing;

    TemplateCopier(AssetRegistry assets, int objects, int componentCount)
    {
        this.assets = assets;
        map = new Dictionary<object, object>(objects + componentCount, ReferenceEqualityComparer.Instance);
        components = new List<(Component, Component, Action<object, object, TemplateCopier>)>(componentCount);
        this.objects = new List<(SceneObject, SceneObject)>(objects);
    }

    public static SceneObject Copy(Scene scene, SceneObject source, Transform? parent) => CopyKeeping(scene, source, parent).Copy;

    /// <summary>A copy and the copier that made it, which can later give the copy its template's values again.</summary>
    public static (SceneObject Copy, TemplateCopier Copier) CopyKeeping(Scene scene, SceneObject source, Transform? parent)
    {
        int objects = 0, componentCount = 0;
        Count(source.Transform, ref objects, ref componentCount);
        var copier = new TemplateCopier(scene.Engine.Assets, objects, componentCount);
        SceneObject root = copier.CopyTree(scene, source, parent);
        // Fields are copied once every object of the tree exists, so internal references can be remapped.
        foreach ((Component from, Component to, Action<object, object, TemplateCopier> copyFields) in copier.components)
            copyFields(from, to, copier);
        return (root, copier);
    }

    /// <summary>
    /// Gives an earlier copy the template's flags, placements below its root, enabled states and field
    /// values again, reusing what the first copy made, so a pooled copy comes back as new.
    /// </summary>
    public void Refresh()
    {
        refreshing = true;
        try
        {
            for (int i = 1; i < objects.Count; i++) objects[i].Copy.Transform.CopyLocalPlacement(objects[i].Source.Transform);
            foreach ((SceneObject from, SceneObject to) in objects)
            {
                to.Tag = from.Tag;
                to.Layer = from.Layer;
                to.SetActive(from.ActiveSelf);
            }
            foreach ((Component from, Component to, Action<object, object, TemplateCopier> copyFields) in components)
            {
                to.Enabled = from.Enabled;
                copyFields(from, to, this);
            }
        }
        finally
        {
            refreshing = false;
        }
    }

    static void Count(Transform t, ref int objects, ref int componentCount)
    {
        objects++;
        componentCount += t.SceneObject.Components.Count;
        for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i), ref objects, ref componentCount);
    }

    SceneObject CopyTree(Scene scene, SceneObject source, Transform? parent)
    {
        SceneObject copy = scene.CreateObject(source.Name, parent);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        Transform from = source.Transform, to = copy.Transform;
        to.CopyLocalPlacement(from);
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        objects.Add((source, copy));
        foreach (Component c in source.Components)
        {
            if (c.IsRemoved) continue;
            var clone = (Component)Constructors.Create(c.GetType());
            clone.Enabled = c.Enabled;
            scene.AddComponent(copy, clone);
            map[c] = clone;
            components.Add((c, clone, TypeFields.For(c.GetType()).CopyFields));
        }
        for (int i = 0; i < from.ChildCount; i++) CopyTree(scene, from.GetChild(i).SceneObject, to);
        return copy;
    }

    /// <summary>Value types and strings need no copying of their own.</summary>
    internal static bool IsCopiedAsIs(Type type) => type.IsValueType || type == typeof(string);

    /// <summary>The copy of one field value; called from the compiled field copiers.</summary>
    internal object? CopyValue(object? value)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out object? mapped))
        {
            if (refreshing && !ReferenceEquals(mapped, value)) RefillInPlace(value, mapped);
            return mapped;
        }
        switch (value)
        {
            case Transform t:
                return map.TryGetValue(t.SceneObject, out object? owner) ? ((SceneObject)owner).Transform : Shared(t);
            case SceneObject or Component or string or Delegate:
                return Shared(value);
            case Array array:
                return CopyArray(array);
        }
        Type type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            object list = CopyList(value, type);
            map[value] = list;
            return list;
        }
        if (type.Assembly == typeof(Component).Assembly || assets.Contains(value) || !Constructors.HasDefault(type)) return Shared(value);
        // A plain record of the game: a fresh instance with its public fields copied in turn.
        object copy = Constructors.Create(type);
        map[value] = copy;
        TypeFields.For(type).CopyFields(value, copy, this);
        return copy;
    }

    /// <summary>A value the copy shares with its template, remembered as such: a pooled copy taking its values again finds it at the first look.</summary>
    object Shared(object value)
    {
        map[value] = value;
        return value;
    }

    Array CopyArray(Array array)
    {
        Type element = array.GetType().GetElementType()!;
        Array copy = IsCopiedAsIs(element) ? (Array)array.Clone() : Array.CreateInstance(element, array.Length);
        map[array] = copy;
        if (!IsCopiedAsIs(element))
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i)), i);
        return copy;
    }

    /// <summary>Arrays and plain records of an earlier copy take the template's contents again; objects of the tree need nothing.</summary>
    void RefillInPlace(object source, object copy)
    {
        switch (copy)
        {
            case SceneObject or Component or Transform:
                return;
            case object[] references:
                // Arrays of a class type (materials, curves): each element copied in turn, without reflection.
                object[] from = (object[])source;
                for (int i = 0; i < references.Length; i++) references[i] = CopyValue(from[i])!;
                return;
            case Array array when array.GetType().GetElementType() is Type element && IsCopiedAsIs(element):
                Array.Copy((Array)source, array, array.Length);
                return;
            case Array array:
                for (int i = 0; i < array.Length; i++) array.SetValue(CopyValue(((Array)source).GetValue(i)), i);
                return;
            case IList:
                // Lists keep what the copy did with them; pooled templates rarely carry one.
                return;
        }
        TypeFields.For(copy.GetType()).CopyFields(source, copy, this);
    }

    object CopyList(object list, Type type)
    {
        Type element = type.GetGenericArguments()[0];
        if (IsCopiedAsIs(element)) return listCopiers.GetOrAdd(type, CompileListCopier)(list);
        var source = (IList)list;
        var copy = (IList)Constructors.Create(type);
        for (int i = 0; i < source.Count; i++) copy.Add(CopyValue(source[i]));
        return copy;
    }

    static Func<object, object> CompileListCopier(Type listType)
    {
        Type enumerable = typeof(IEnumerable<>).MakeGenericType(listType.GetGenericArguments()[0]);
        ParameterExpression p = Expression.Parameter(typeof(object));
        NewExpression create = Expression.New(listType.GetConstructor([enumerable])!, Expression.Convert(p, enumerable));
        return Expression.Lambda<Func<object, object>>(Expression.Convert(create, typeof(object)), p).Compile();
    }
}
