/*
 * Turns the parsed JSON of one level, or one named template, into scene objects. BuildLevel stores
 * the inline templates, then walks "objects" through BuildObject, which passes anything with a
 * "template" key to BuildInstance and on to Expand; these call each other as the tree deepens.
 * AddComponents creates components on the way and queues their JSON in assignments, which
 * SetFields later works through using the Scope recorded with each entry. CheckRequiredFields then
 * inspects the finished level. The queue, template caches, expansion stack and opened documents
 * are shared by these steps, so Release must wait until the build has ended.
 */
using System.Text.Json;

namespace Emberfall.Engine.Levels;

/// <summary>
/// Builds one level's scene objects from its JSON in two passes: first every object and component
/// (so every id exists), then the component fields (so references can point anywhere). Template
/// instances are built from the template's own data, then the instance's overrides are applied.
/// </summary>
internal sealed class LevelBuilder
{
    /// <summary>
    /// Key names are compared by exact case, so "Name" is refused where "name" is accepted.
    /// "template" is absent because BuildObject diverts objects with that key before it checks this
    /// set.
    /// </summary>
    static readonly HashSet<string> ObjectKeys = ["id", "name", "tag", "layer", "active", "position", "rotation", "scale", "children", "components"];
    static readonly HashSet<string> InstanceKeys = ["id", "template", "name", "tag", "layer", "active", "position", "rotation", "scale", "children", "components", "overrides"];
    /// <summary>
    /// Has neither "template" nor "overrides": an override changes an object that is already built,
    /// and deeper objects are reached by a longer path.
    /// </summary>
    static readonly HashSet<string> OverrideKeys = ["id", "name", "tag", "layer", "active", "position", "rotation", "scale", "children", "components"];
    /// <summary>
    /// AddComponents reads these itself; the other keys of a component entry wait for the second
    /// pass.
    /// </summary>
    static readonly HashSet<string> ComponentKeys = ["type", "enabled"];

    readonly LevelLoader loader;
    readonly Scene scene;
    /// <summary>
    /// Kept in build order, which matters when two entries target one component: the template's
    /// values are set first, the instance's or override's after them.
    /// </summary>
    readonly List<FieldAssignment> assignments = new();
    /// <summary>
    /// Keyed by TemplateSource.Key, not by bare name, so an inline template and a template file of
    /// the same name keep separate stored copies.
    /// </summary>
    readonly Dictionary<string, SceneObject> storedTemplates = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds file templates alone, by bare name. Inline ones belong to their level and are looked
    /// up in its SourceFile.
    /// </summary>
    readonly Dictionary<string, TemplateSource> templateFiles = new(StringComparer.Ordinal);
    /// <summary>
    /// A stack of the template keys now being expanded, outermost first; Expand uses it to detect a
    /// template that contains itself.
    /// </summary>
    readonly List<string> expanding = new();
    /// <summary>
    /// Template file documents opened and owned here. The level's own document is disposed by
    /// whoever passed it to BuildLevel.
    /// </summary>
    readonly List<JsonDocument> documents = new();

    public LevelBuilder(LevelLoader loader, Scene scene)
    {
        this.loader = loader;
        this.scene = scene;
    }

    /// <summary>Where an object's data came from: a level file (with its inline templates) or a template file.</summary>
    sealed class SourceFile
    {
        public required string Label;
        /// <summary>
        /// Stays empty for a template file and for a request from code, so their lookups go on to
        /// the template files.
        /// </summary>
        public Dictionary<string, JsonElement> InlineTemplates = new(StringComparer.Ordinal);
        /// <summary>
        /// Set by BuildLevel alone; otherwise null. Expand uses it as the parent scope of inline
        /// templates.
        /// </summary>
        public Scope? RootScope;
    }

    /// <summary>
    /// A template's JSON together with the file it was written in, which decides the label in error
    /// messages and the inline templates its data can name.
    /// </summary>
    sealed class TemplateSource
    {
        public required string Name;
        public required JsonElement Data;
        public required SourceFile File;
        public required bool Inline;
        /// <summary>
        /// The prefix keeps the two kinds apart: "Door" gives "inline:Door" or "file:Door".
        /// </summary>
        public string Key => (Inline ? "inline:" : "file:") + Name;
    }

    /// <summary>
    /// Carries the scope of the place where the JSON was written, not where the target was created.
    /// An override written in the level can thus refer to level ids although its target came from a
    /// template.
    /// </summary>
    readonly record struct FieldAssignment(Component Target, JsonElement Fields, Scope Scope);

    /// <summary>The ids one file (or one template instance) can see; inline templates also see their level's.</summary>
    sealed class Scope : IReferenceResolver
    {
        readonly LevelBuilder builder;
        readonly Dictionary<string, SceneObject> ids = new(StringComparer.Ordinal);

        public Scope(LevelBuilder builder, SourceFile file, Scope? parent)
        {
            this.builder = builder;
            File = file;
            Parent = parent;
            Reader = new ValueReader(builder.loader.Project, builder.loader.Assets, this);
        }

        public SourceFile File { get; }

        public Scope? Parent { get; }

        public ValueReader Reader { get; }

        /// <summary>
        /// Ids must be unique within one scope only. Two instances of a template can both hold an
        /// id "hinge", and an id that repeats one of the parent scope hides it instead of failing.
        /// </summary>
        public void Register(string id, SceneObject obj)
        {
            if (ids.TryGetValue(id, out SceneObject? other))
                throw new LevelValueException($"duplicate id '{id}': '{other.Path}' already has it");
            ids[id] = obj;
        }

        /// <summary>
        /// Searches from the innermost scope outwards, so a template's own id wins over the same id
        /// in its level. It works only once every object is registered, which is why fields are
        /// read in the second pass.
        /// </summary>
        public SceneObject ResolveObject(string id)
        {
            for (Scope? s = this; s != null; s = s.Parent)
                if (s.ids.TryGetValue(id, out SceneObject? found)) return found;
            throw new LevelValueException($"dangling reference: no object with id '{id}'{NameSuggestions.DidYouMean(id, AllIds())}");
        }

        /// <summary>
        /// Looks the name up from the file the reference was written in, so a reference in a
        /// template file does not see the level's inline templates.
        /// </summary>
        public SceneObject ResolveTemplate(string name) => builder.StoredTemplate(name, File);

        IEnumerable<string> AllIds()
        {
            for (Scope? s = this; s != null; s = s.Parent)
                foreach (string id in s.ids.Keys) yield return id;
        }
    }

    // ---- entry points ----

    public void BuildLevel(JsonDocument level, string label)
    {
        JsonElement root = level.RootElement;
        var file = new SourceFile { Label = label };
        var scope = new Scope(this, file, null);
        // Must be set before the StoredTemplate calls below, because Expand takes it as the parent
        // of every inline template's scope.
        file.RootScope = scope;
        if (root.ValueKind != JsonValueKind.Object) throw new LevelLoadException($"{label}: expected an object with \"objects\" at the top");
        // The default has the kind Undefined, which later tells a missing "objects" key (accepted
        // as an empty level) from a value of the wrong kind (refused).
        JsonElement objects = default;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "objects": objects = p.Value; break;
                case "templates":
                    if (p.Value.ValueKind != JsonValueKind.Object)
                        throw new LevelLoadException($"{label}: \"templates\" must map template names to objects");
                    // Templates are only collected here and built after the loop, so one can use
                    // another declared further down, and "templates" may follow "objects" in the
                    // file.
                    foreach (JsonProperty t in p.Value.EnumerateObject()) file.InlineTemplates[t.Name] = t.Value;
                    break;
                default:
                    throw new LevelLoadException($"{label}: unknown key \"{p.Name}\" at the top; valid keys: objects, templates");
            }
        }
        // Templates declared in the level are kept in the scene, so code can find and copy them.
        foreach (string name in file.InlineTemplates.Keys) StoredTemplate(name, file);
        if (objects.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (JsonElement obj in objects.EnumerateArray()) BuildObject(obj, null, scope, stored: false, $"objects[{i++}]");
        }
        else if (objects.ValueKind != JsonValueKind.Undefined)
            throw new LevelLoadException($"{label}: \"objects\" must be a list of objects");
        // Fields come before the checks: until they are set, a required reference is still null
        // and would be reported as empty.
        SetFields();
        CheckRequiredFields(label);
    }

    /// <summary>Builds a template (for code that copies templates by name) into the scene's template store.</summary>
    public SceneObject BuildTemplate(string name)
    {
        // This source has no inline templates, so the name can be found only among the template
        // files.
        var file = new SourceFile { Label = "(code)" };
        SceneObject template = StoredTemplate(name, file);
        SetFields();
        return template;
    }

    /// <summary>
    /// Call it after the build, even a failed one. Disposing the documents makes the JSON held in
    /// templateFiles and in queued assignments unreadable, so the builder cannot be used for
    /// another build afterwards.
    /// </summary>
    public void Release()
    {
        foreach (JsonDocument d in documents) d.Dispose();
        documents.Clear();
    }

    // ---- first pass: objects and components ----

    SceneObject BuildObject(JsonElement json, Transform? parent, Scope scope, bool stored, string where)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new LevelLoadException($"{scope.File.Label}: {Describe(parent, where)}: expected an object, got {ValueReader.Describe(json)}");
        // Tested before the keys are checked, since instances allow a different set. It also
        // applies to a template's own data, so a template can itself be an instance of another.
        if (json.TryGetProperty("template", out JsonElement templateName))
            return BuildInstance(json, templateName, parent, scope, stored, where);

        string name = json.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : DefaultName(json);
        // Only the root of a stored template goes through CreateTemplate. Its descendants have a
        // parent and are made with CreateObject beneath it.
        SceneObject obj = stored && parent == null ? scene.CreateTemplate(name) : scene.CreateObject(name, parent);
        try
        {
            CheckKeys(json, ObjectKeys, "an object");
            ApplyPlacementAndFlags(obj, json, scope);
            if (json.TryGetProperty("components", out JsonElement components)) AddComponents(obj, components, scope, merge: false);
        }
        catch (LevelValueException e)
        {
            // The value error knows just the key; the file and object path are added here, giving
            // for example "levels/a.json: object 'Door', 'position': ...".
            throw new LevelLoadException($"{scope.File.Label}: object '{obj.Path}'{Key(e)}: {e.Message}");
        }
        // Runs after the object's own components, so a parent's field assignments are queued ahead
        // of its children's.
        BuildChildren(obj, json, scope);
        return obj;
    }

    SceneObject BuildInstance(JsonElement json, JsonElement templateName, Transform? parent, Scope scope, bool stored, string where)
    {
        if (templateName.ValueKind != JsonValueKind.String)
            throw new LevelLoadException($"{scope.File.Label}: {Describe(parent, where)}: \"template\" must be a template name");
        string name = templateName.GetString()!;
        TemplateSource source;
        try { source = FindTemplate(name, scope.File); }
        catch (LevelValueException e) { throw new LevelLoadException($"{scope.File.Label}: {Describe(parent, where)}, 'template': {e.Message}"); }

        // The template's content is built first in a scope of its own; everything below changes
        // the result and uses the scope of the file that wrote the instance.
        SceneObject root = Expand(source, parent, stored, scope.File.Label, Describe(parent, where));
        try
        {
            CheckKeys(json, InstanceKeys, "a template instance");
            if (json.TryGetProperty("name", out JsonElement n)) root.Name = n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new LevelValueException("expected a string", "name");
            // An "id" given here is registered in the user's scope, which makes the instance's
            // root reachable from outside. The template's own ids stay private to its inner scope.
            ApplyPlacementAndFlags(root, json, scope);
            if (json.TryGetProperty("components", out JsonElement components)) AddComponents(root, components, scope, merge: true);
        }
        catch (LevelValueException e)
        {
            throw new LevelLoadException($"{scope.File.Label}: object '{root.Path}'{Key(e)}: {e.Message}");
        }
        BuildChildren(root, json, scope);
        // Comes after the instance's added children, so an override path can reach those as well.
        if (json.TryGetProperty("overrides", out JsonElement overrides)) ApplyOverrides(root, overrides, scope);
        return root;
    }

    /// <summary>Builds a template's objects under parent, in a scope of their own.</summary>
    SceneObject Expand(TemplateSource source, Transform? parent, bool stored, string usedIn, string usedAt)
    {
        // Without this check, a template that contains itself, directly or through others, would
        // recurse without end.
        if (expanding.Contains(source.Key))
        {
            var chain = new List<string>();
            // Starts at the first occurrence, leaving out templates that merely lead to the loop,
            // and cuts the key's prefix. With X, A and B open and A asked for again, the message
            // shows "A -> B -> A".
            for (int i = expanding.IndexOf(source.Key); i < expanding.Count; i++) chain.Add(expanding[i][(expanding[i].IndexOf(':') + 1)..]);
            chain.Add(source.Name);
            throw new LevelLoadException($"{usedIn}: {usedAt}: template '{source.Name}' contains itself ({string.Join(" -> ", chain)})");
        }
        expanding.Add(source.Key);
        try
        {
            // A new scope per expansion lets the same template be used many times without
            // duplicate ids. Inline templates also see the level's ids; file templates get no
            // parent and see just their own.
            var scope = new Scope(this, source.File, source.Inline ? source.File.RootScope : null);
            SceneObject root = BuildObject(source.Data, parent, scope, stored, $"template '{source.Name}'");
            // BuildObject has named the root after its id, or "Object". If the data gives no name,
            // the template's name replaces that: "Crate" with id "c1" ends as "Crate". Data with a
            // "template" key keeps the name from the inner expansion.
            if (!source.Data.TryGetProperty("name", out _) && !source.Data.TryGetProperty("template", out _)) root.Name = source.Name;
            return root;
        }
        finally
        {
            // Nested expansions remove their own entries first, even when they throw, so the last
            // entry is the one added above.
            expanding.RemoveAt(expanding.Count - 1);
        }
    }

    void BuildChildren(SceneObject obj, JsonElement json, Scope scope)
    {
        if (!json.TryGetProperty("children", out JsonElement children)) return;
        if (children.ValueKind != JsonValueKind.Array)
            throw new LevelLoadException($"{scope.File.Label}: object '{obj.Path}', 'children': expected a list of objects, got {ValueReader.Describe(children)}");
        int i = 0;
        // The new objects join any children already there, so an instance or override adds to a
        // template's children and does not replace them.
        foreach (JsonElement child in children.EnumerateArray()) BuildObject(child, obj.Transform, scope, stored: false, $"children[{i++}]");
    }

    void ApplyOverrides(SceneObject root, JsonElement overrides, Scope scope)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
            throw new LevelLoadException($"{scope.File.Label}: object '{root.Path}', 'overrides': expected an object mapping child paths to changes");
        foreach (JsonProperty p in overrides.EnumerateObject())
        {
            // Looked up when its turn comes, not in advance, so overrides apply in file order and
            // a rename made by an earlier entry affects the paths of later ones.
            Transform? target = root.Transform.Find(p.Name);
            if (target == null)
                throw new LevelLoadException($"{scope.File.Label}: object '{root.Path}', 'overrides': no child at '{p.Name}'; children: {NameSuggestions.List(DescendantPaths(root.Transform, ""))}");
            SceneObject obj = target.SceneObject;
            try
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new LevelValueException($"expected an object, got {ValueReader.Describe(p.Value)}");
                CheckKeys(p.Value, OverrideKeys, "an override");
                if (p.Value.TryGetProperty("name", out JsonElement n)) obj.Name = n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new LevelValueException("expected a string", "name");
                ApplyPlacementAndFlags(obj, p.Value, scope);
                if (p.Value.TryGetProperty("components", out JsonElement components)) AddComponents(obj, components, scope, merge: true);
            }
            catch (LevelValueException e)
            {
                throw new LevelLoadException($"{scope.File.Label}: object '{obj.Path}'{Key(e)}: {e.Message}");
            }
            BuildChildren(obj, p.Value, scope);
        }
    }

    /// <summary>
    /// Handles keys in the order the JSON gives them and passes over the rest, such as "name" and
    /// "components", which the callers deal with. Callers run CheckKeys first, so an unknown key
    /// does not slip through here.
    /// </summary>
    void ApplyPlacementAndFlags(SceneObject obj, JsonElement json, Scope scope)
    {
        ValueReader reader = scope.Reader;
        foreach (JsonProperty p in json.EnumerateObject())
        {
            try
            {
                switch (p.Name)
                {
                    case "id":
                        if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString()!.Length == 0) throw new LevelValueException("expected a non-empty string");
                        // Registered before LevelId is set, so a duplicate id fails without
                        // changing the object.
                        scope.Register(p.Value.GetString()!, obj);
                        obj.LevelId = p.Value.GetString();
                        break;
                    case "tag":
                        obj.Tag = (string?)reader.Read(p.Value, typeof(string), null) ?? "Untagged";
                        break;
                    case "layer": obj.Layer = reader.Layer(p.Value); break;
                    case "active": obj.SetActive((bool)reader.Read(p.Value, typeof(bool), null)!); break;
                    case "position": obj.Transform.LocalPosition = (System.Numerics.Vector3)reader.Read(p.Value, typeof(System.Numerics.Vector3), null)!; break;
                    case "rotation": obj.Transform.LocalRotation = (System.Numerics.Quaternion)reader.Read(p.Value, typeof(System.Numerics.Quaternion), null)!; break;
                    case "scale": obj.Transform.LocalScale = (System.Numerics.Vector3)reader.Read(p.Value, typeof(System.Numerics.Vector3), null)!; break;
                }
            }
            catch (LevelValueException e) { throw e.Within(p.Name); }
        }
    }

    /// <summary>
    /// Creates components and sets their enabled flag at once, but only queues their fields, since
    /// a reference may point to an object that is not built yet.
    /// </summary>
    void AddComponents(SceneObject obj, JsonElement components, Scope scope, bool merge)
    {
        if (components.ValueKind != JsonValueKind.Array) throw new LevelValueException($"expected a list of components, got {ValueReader.Describe(components)}", "components");
        int i = 0;
        foreach (JsonElement c in components.EnumerateArray())
        {
            string at = $"components[{i++}]";
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
                throw new LevelValueException("each component needs \"type\": \"ComponentName\"", at);
            Type type;
            try { type = loader.ComponentTypes.Resolve(typeName.GetString()!); }
            catch (LevelValueException e) { throw new LevelValueException(e.Message, at + ".type"); }
            // With merge, an entry for a type the object already has changes that component;
            // otherwise one is added. Without merge, each entry adds a component, so a list may
            // name one type twice.
            Component? component = merge ? obj.GetComponent(type) : null;
            component ??= obj.AddComponent(type);
            if (c.TryGetProperty("enabled", out JsonElement enabled))
            {
                if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new LevelValueException("expected true or false", $"{type.Name}.enabled");
                component.Enabled = enabled.GetBoolean();
            }
            // The whole entry is queued, "type" and "enabled" included; SetFields tells the reader
            // which keys are not fields. The JSON must stay undisposed until then.
            assignments.Add(new FieldAssignment(component, c, scope));
        }
    }

    // ---- templates ----

    TemplateSource FindTemplate(string name, SourceFile from)
    {
        // Inline templates are tried before the cache and the files, so one declared in the level
        // hides a template file of the same name.
        if (from.InlineTemplates.TryGetValue(name, out JsonElement inline))
            return new TemplateSource { Name = name, Data = inline, File = from, Inline = true };
        if (templateFiles.TryGetValue(name, out TemplateSource? cached)) return cached;
        string? path = loader.ResolveContentFile("templates", name, out string? problem);
        if (path == null) throw new LevelValueException($"template name '{LevelLoader.Printable(name)}' {problem}");
        if (!File.Exists(path))
        {
            var known = new List<string>(from.InlineTemplates.Keys);
            known.AddRange(loader.TemplateFileNames());
            throw new LevelValueException($"unknown template '{name}'{NameSuggestions.DidYouMean(name, known)}");
        }
        string label = $"templates/{name}.json";
        JsonDocument doc = JsonFiles.Parse(JsonFiles.Read(path, label), label);
        // Recorded straight after parsing, so Release disposes it even if building the template
        // fails later.
        documents.Add(doc);
        // The fresh SourceFile has no inline templates and no RootScope, which cuts a template
        // file off from the level using it; the cached source therefore suits every caller.
        var source = new TemplateSource { Name = name, Data = doc.RootElement, File = new SourceFile { Label = label }, Inline = false };
        templateFiles[name] = source;
        return source;
    }

    /// <summary>The scene's stored copy of a template, built the first time something refers to it.</summary>
    SceneObject StoredTemplate(string name, SourceFile from)
    {
        // The source is found first because the cache key depends on whether the name means an
        // inline template or a file here.
        TemplateSource source = FindTemplate(name, from);
        if (storedTemplates.TryGetValue(source.Key, out SceneObject? built)) return built;
        SceneObject root = Expand(source, null, stored: true, from.Label, $"template '{name}'");
        // Stored before the template's fields are read. A component that refers to its own
        // template therefore gets this copy, and the second pass ends instead of building copies
        // forever.
        storedTemplates[source.Key] = root;
        return root;
    }

    // ---- second pass: fields ----

    void SetFields()
    {
        // Resolving a template reference may build it and add assignments; the loop picks them up.
        for (int i = 0; i < assignments.Count; i++)
        {
            FieldAssignment a = assignments[i];
            try
            {
                // Uses the reader of the entry's own scope, so ids and template names mean what
                // they meant in the file that wrote them.
                a.Scope.Reader.FillFields(a.Target, a.Fields, static key => ComponentKeys.Contains(key));
            }
            catch (LevelValueException e)
            {
                throw new LevelLoadException($"{a.Scope.File.Label}: object '{a.Target.SceneObject.Path}', field '{a.Target.GetType().Name}.{e.SubPath}': {e.Message}");
            }
        }
        assignments.Clear();
    }

    /// <summary>Refuses a level whose objects leave a required field empty; stored templates may be filled when copied.</summary>
    void CheckRequiredFields(string label)
    {
        // Runs for levels only; BuildTemplate skips it. Required fields are checked over all
        // objects first, so the ILevelCheck calls at the end run with none of them null.
        foreach (SceneObject obj in scene.Objects)
            foreach (Component c in obj.Components)
                foreach (FieldAccessor field in TypeFields.For(c.GetType()).Required)
                    if (field.Get(c) == null)
                        throw new LevelLoadException($"{label}: object '{obj.Path}', field '{c.GetType().Name}.{field.Name}': a required reference is empty");
        // Checked on the finished objects, because instances and overrides can rename an object
        // after it is created.
        foreach (SceneObject obj in scene.Objects)
            if (obj.Name.Contains('/'))
                throw new LevelLoadException($"{label}: object '{obj.Path}': the name '{obj.Name}' contains '/', which separates the names in a path");
        foreach (SceneObject obj in scene.Objects)
            foreach (Component c in obj.Components)
                if (c is ILevelCheck check && check.FindLevelProblem() is string problem)
                    throw new LevelLoadException($"{label}: object '{obj.Path}', {c.GetType().Name}: {problem}");
    }

    // ---- messages ----

    static void CheckKeys(JsonElement json, HashSet<string> valid, string what)
    {
        // Throws without a path, so the message names the object and the bad key but no field.
        foreach (JsonProperty p in json.EnumerateObject())
            if (!valid.Contains(p.Name))
                throw new LevelValueException($"unknown key \"{p.Name}\" in {what}; valid keys: {string.Join(", ", valid)}");
    }

    /// <summary>
    /// An object with just the id "door1" is called "door1"; one with neither name nor id is called
    /// "Object".
    /// </summary>
    static string DefaultName(JsonElement json) =>
        json.TryGetProperty("id", out JsonElement id) && id.ValueKind == JsonValueKind.String ? id.GetString()! : "Object";

    static string Key(LevelValueException e) => e.SubPath.Length == 0 ? "" : $", '{e.SubPath}'";

    /// <summary>
    /// A root has no parent to name, so it gives "objects[3]", while a child gives "object 'Room',
    /// children[0]".
    /// </summary>
    static string Describe(Transform? parent, string where) => parent == null ? where : $"object '{parent.SceneObject.Path}', {where}";

    /// <summary>
    /// Lists each child before its own descendants, in the form override keys take: "Lid", then
    /// "Lid/Knob".
    /// </summary>
    static IEnumerable<string> DescendantPaths(Transform t, string prefix)
    {
        foreach (Transform child in t.Children)
        {
            string path = prefix + child.SceneObject.Name;
            yield return path;
            foreach (string deeper in DescendantPaths(child, path + "/")) yield return deeper;
        }
    }
}
