using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Emberfall.Engine.Hosting;

/// <summary>
/// A CSV of traced values, one row per frame and one column per path:
/// "OBJECT/PATH/Component.Field.Sub" (a path of names from a root object, or a single name found
/// anywhere; a component by class name, or "Transform" / "SceneObject"),
/// or an engine value "Time.TimeScale", "Input.MousePosition", "Engine.ActiveLevelName".
/// Each path is compiled into a getter, and found again after a level load or when the object it
/// named is removed; while it names nothing its cell is empty.
/// </summary>
public sealed class FrameTrace
{
    readonly GameEngine engine;
    readonly string[] paths;
    readonly Func<object?>?[] getters;
    // The object each column reads (null for engine values), to notice when it goes.
    readonly SceneObject?[] targets;
    readonly bool[] namesObject;
    readonly StringBuilder csv = new();
    TextWriter? output;
    Scene resolvedIn;

    FrameTrace(GameEngine engine, IReadOnlyList<string> paths)
    {
        this.engine = engine;
        Paths = paths;
        this.paths = new string[paths.Count];
        for (int i = 0; i < paths.Count; i++) this.paths[i] = paths[i].Trim();
        getters = new Func<object?>?[paths.Count];
        targets = new SceneObject?[paths.Count];
        namesObject = new bool[paths.Count];
        resolvedIn = engine.Scene;
        csv.Append("frame");
        foreach (string p in paths) csv.Append(',').Append(Escape(p));
        csv.Append('\n');
    }

    public IReadOnlyList<string> Paths { get; }

    /// <summary>The header and every row so far, or what is not yet written when the trace goes to a writer.</summary>
    public string Csv => csv.ToString();

    /// <summary>Why the writer stopped taking rows (rows after it are dropped), or null.</summary>
    public string? WriteError { get; private set; }

    /// <summary>Resolves every path against the engine's current level; throws ArgumentException naming a path that does not resolve.</summary>
    public static FrameTrace Create(GameEngine engine, IReadOnlyList<string> paths)
    {
        var trace = new FrameTrace(engine, paths);
        for (int i = 0; i < trace.paths.Length; i++)
        {
            trace.getters[i] = Resolve(engine, trace.paths[i], out trace.targets[i]);
            trace.namesObject[i] = trace.targets[i] != null;
        }
        return trace;
    }

    /// <summary>Appends this frame's row.</summary>
    public void Sample(int frame)
    {
        FindMovedTargets();
        csv.Append(frame.ToString(CultureInfo.InvariantCulture));
        foreach (Func<object?>? get in getters)
        {
            csv.Append(',');
            if (get != null) csv.Append(Escape(Format(get())));
        }
        csv.Append('\n');
        WriteOut();
    }

    /// <summary>From now on the rows go to output as they are made, starting with those kept so far.</summary>
    public void WriteTo(TextWriter output)
    {
        this.output = output;
        WriteOut();
    }

    /// <summary>Flushes the writer; false (with WriteError set) when it could not take the rows.</summary>
    public bool Flush()
    {
        if (output == null) return WriteError == null;
        try { output.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Drop(e); }
        return WriteError == null;
    }

    void WriteOut()
    {
        if (output == null) return;
        try { output.Write(csv); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Drop(e); }
        csv.Clear();
    }

    void Drop(Exception e)
    {
        WriteError ??= e.Message;
        output = null;
    }

    /// <summary>After a level load every column is looked for again; within a level, those whose object is gone or never was.</summary>
    void FindMovedTargets()
    {
        bool newLevel = engine.Scene != resolvedIn;
        resolvedIn = engine.Scene;
        for (int i = 0; i < getters.Length; i++)
        {
            if (!newLevel && (!namesObject[i] || targets[i] is { IsRemoved: false })) continue;
            getters[i] = null;
            targets[i] = null;
            // Looked for without building the message of a failed path, since it may be every frame.
            if (namesObject[i] && FindObject(engine.Scene, paths[i][..paths[i].LastIndexOf('/')]) == null) continue;
            try { getters[i] = Resolve(engine, paths[i], out targets[i]); }
            catch (ArgumentException) { getters[i] = null; targets[i] = null; }
        }
    }

    static Func<object?> Resolve(GameEngine engine, string path, out SceneObject? target)
    {
        target = null;
        if (path.Length == 0) throw new ArgumentException("an empty trace path");
        int slash = path.LastIndexOf('/');
        object root;
        string[] members;
        if (slash < 0)
        {
            string[] parts = path.Split('.');
            root = parts[0] switch
            {
                "Time" => engine.Time,
                "Input" => engine.Input,
                "Engine" => engine,
                _ => throw new ArgumentException($"trace path '{path}': write OBJECT/Component.Field, or Time., Input. or Engine. for engine values"),
            };
            members = parts[1..];
        }
        else
        {
            SceneObject obj = FindObject(engine.Scene, path[..slash])
                ?? throw new ArgumentException($"trace path '{path}': no object at '{path[..slash]}' in level '{engine.ActiveLevelName}'");
            target = obj;
            string[] parts = path[(slash + 1)..].Split('.');
            root = parts[0] switch
            {
                "Transform" => obj.Transform,
                "SceneObject" => obj,
                _ => FindComponent(obj, parts[0])
                    ?? throw new ArgumentException($"trace path '{path}': '{obj.Path}' has no {parts[0]} component; it has: Transform, SceneObject{string.Concat(obj.Components.Select(c => ", " + c.GetType().Name))}"),
            };
            members = parts[1..];
        }
        return Compile(root, members, path);
    }

    static SceneObject? FindObject(Scene scene, string path)
    {
        string[] names = path.Split('/');
        foreach (SceneObject o in scene.Objects)
        {
            if (o.Transform.Parent != null || o.Name != names[0] || o.IsRemoved) continue;
            if (names.Length == 1) return o;
            Transform? found = o.Transform.Find(string.Join('/', names[1..]));
            if (found != null) return found.SceneObject;
        }
        // A single name that is not a root object: the first object of that name anywhere.
        return names.Length == 1 ? scene.Find(names[0], includeInactive: true) : null;
    }

    static Component? FindComponent(SceneObject obj, string typeName)
    {
        foreach (Component c in obj.Components)
            for (Type? t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                if (t.Name == typeName) return c;
        return null;
    }

    static Func<object?> Compile(object root, string[] members, string path)
    {
        LabelTarget done = Expression.Label(typeof(object));
        var body = new List<Expression>();
        var locals = new List<ParameterExpression>();
        Expression current = Expression.Constant(root, root.GetType());
        foreach (string name in members)
        {
            Type type = current.Type;
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            MemberInfo? member = (MemberInfo?)type.GetField(name, flags) ?? type.GetProperty(name, flags);
            if (member is PropertyInfo { CanRead: false } or PropertyInfo { GetMethod.IsPublic: false }) member = null;
            if (member is PropertyInfo pi && pi.GetIndexParameters().Length > 0) member = null;
            if (member == null)
            {
                var names = type.GetFields(flags).Select(f => f.Name).Concat(type.GetProperties(flags).Where(p => p.CanRead && p.GetIndexParameters().Length == 0).Select(p => p.Name));
                throw new ArgumentException($"trace path '{path}': {type.Name} has no public field or property '{name}'{Levels.NameSuggestions.DidYouMean(name, names)}");
            }
            ParameterExpression local = Expression.Variable(member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType);
            locals.Add(local);
            body.Add(Expression.Assign(local, Expression.MakeMemberAccess(current, member)));
            if (!local.Type.IsValueType) body.Add(Expression.IfThen(Expression.Equal(local, Expression.Constant(null, local.Type)), Expression.Return(done, Expression.Constant(null))));
            current = local;
        }
        body.Add(Expression.Label(done, Expression.Convert(current, typeof(object))));
        return Expression.Lambda<Func<object?>>(Expression.Block(locals, body)).Compile();
    }

    static string Format(object? value) => value switch
    {
        null => "",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        Vector2 v => $"{Format(v.X)} {Format(v.Y)}",
        Vector3 v => $"{Format(v.X)} {Format(v.Y)} {Format(v.Z)}",
        Quaternion q => $"{Format(q.X)} {Format(q.Y)} {Format(q.Z)} {Format(q.W)}",
        Color c => $"{Format(c.R)} {Format(c.G)} {Format(c.B)} {Format(c.A)}",
        LayerMask m => m.Value.ToString(CultureInfo.InvariantCulture),
        SceneObject o => o.Path,
        Transform t => t.SceneObject.Path,
        Component c => c.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    static string Escape(string s) =>
        s.IndexOfAny([',', '"', '\n', '\r']) < 0 ? s : "\"" + s.Replace("\"", "\"\"") + "\"";
}
