/*
 * Converts parsed JSON into typed field values by recursion. FillFields matches each key to a
 * field of the target and calls Read, which picks a converter from the field's type; plain objects
 * lead back into FillFields. A bad value raises LevelValueException, and each step it passes on
 * the way out adds its key or index with Within, so the caller learns where the value sits. The
 * asset registry and the reference resolver may be null, as they are for project settings: asset
 * names and object references are then refused, while the other conversions still work.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Emberfall.Engine.Levels;

/// <summary>Turns level data into the objects a level refers to by id or template name.</summary>
internal interface IReferenceResolver
{
    SceneObject ResolveObject(string id);

    SceneObject ResolveTemplate(string name);
}

/// <summary>
/// Converts JSON values into field values of a given type: numbers, booleans, strings, enums by name,
/// vectors, rotations, colours, layer masks, arrays and lists, plain classes and structs, references
/// to objects, components and templates, and named assets.
/// </summary>
internal sealed class ValueReader
{
    readonly ProjectSettings project;
    readonly AssetRegistry? assets;
    /// <summary>
    /// Null where no scene objects can be referred to; ReadReference then accepts only JSON null.
    /// </summary>
    readonly IReferenceResolver? references;

    public ValueReader(ProjectSettings project, AssetRegistry? assets, IReferenceResolver? references)
    {
        this.project = project;
        this.assets = assets;
        this.references = references;
    }

    /// <summary>Sets the fields named in a JSON object on target; keys for which skip is true are left alone.</summary>
    public void FillFields(object target, JsonElement json, Func<string, bool>? skip = null)
    {
        // Keys are applied in file order, so when one throws, target keeps the values set before
        // it. A key written twice is applied twice.
        if (json.ValueKind != JsonValueKind.Object) throw new LevelValueException($"expected an object of fields, got {Describe(json)}");
        TypeFields fields = TypeFields.For(target.GetType());
        foreach (JsonProperty p in json.EnumerateObject())
        {
            // Asked before the field lookup, so a skipped key need not be a field at all.
            if (skip != null && skip(p.Name)) continue;
            FieldAccessor? field = fields.Find(p.Name);
            // A read-only field gets the same message as a missing one.
            if (field == null || field.IsReadOnly)
                throw new LevelValueException($"{target.GetType().Name} has no public field '{p.Name}'{NameSuggestions.DidYouMean(p.Name, fields.Names)}", p.Name);
            object? value;
            // The field's present value goes along so that ReadPlain can merge into it; the other
            // converters build their value from the JSON alone.
            try { value = Read(p.Value, field.FieldType, field.Get(target)); }
            catch (LevelValueException e) { throw e.Within(p.Name); }
            field.Set(target, value);
        }
    }

    /// <summary>
    /// Picks the converter by exact type first and by kind of type after that. ReadPlain must stay
    /// last: it takes whatever is left, and would treat a vector, a colour or a list as an object
    /// with named fields. The existing value may be null, and matters only to ReadPlain.
    /// </summary>
    public object? Read(JsonElement e, Type type, object? existing)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        // Passing null as the existing value means a nullable struct starts from its defaults, not
        // from what the field held.
        if (nullable != null)
            return e.ValueKind == JsonValueKind.Null ? null : Read(e, nullable, null);

        if (type == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected("true or false", e),
            };
        if (type == typeof(float)) return Single(e);
        if (type == typeof(double)) return Number(e);
        // Integer checks the range before the cast, so the narrowing here and below loses nothing:
        // 300 for a byte is refused instead of becoming 44.
        if (type == typeof(int)) return (int)Integer(e, int.MinValue, int.MaxValue);
        if (type == typeof(long)) return Integer(e, long.MinValue, long.MaxValue);
        if (type == typeof(short)) return (short)Integer(e, short.MinValue, short.MaxValue);
        if (type == typeof(byte)) return (byte)Integer(e, byte.MinValue, byte.MaxValue);
        if (type == typeof(uint)) return (uint)Integer(e, uint.MinValue, uint.MaxValue);
        if (type == typeof(string))
            return e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Null => null,
                _ => throw Expected("a string", e),
            };
        if (type.IsEnum) return ReadEnum(e, type);
        if (type == typeof(Vector2)) { float[] v = Floats(e, 2, "[x, y]"); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { float[] v = Floats(e, 3, "[x, y, z]"); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { float[] v = Floats(e, 4, "[x, y, z, w]"); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return ReadRotation(e);
        if (type == typeof(Color)) return ReadColor(e);
        if (type == typeof(LayerMask)) return ReadLayerMask(e);
        // Tested before the plain case, since a scene object, transform or component is looked up
        // by id or template and not built from the JSON.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)) return ReadReference(e, type);
        if (type.IsArray) return ReadArray(e, type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(e, type);
        return ReadPlain(e, type, existing);
    }

    /// <summary>
    /// Names must match exactly, including case. Checking them against the declared names also
    /// refuses numeric text such as "7", which Enum.Parse alone would accept.
    /// </summary>
    object ReadEnum(JsonElement e, Type type)
    {
        if (e.ValueKind != JsonValueKind.String) throw Expected($"the name of a {type.Name} value ({NameSuggestions.List(Enum.GetNames(type))})", e);
        string text = e.GetString()!;
        string[] names = Enum.GetNames(type);
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Only a [Flags] enum may combine names, as in "A, B"; for other enums the whole text has
        // to be one name.
        string[] parts = flags ? text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : [text];
        foreach (string part in parts)
            if (Array.IndexOf(names, part) < 0)
                throw new LevelValueException($"'{part}' is not a {type.Name} value; valid: {string.Join(", ", names)}");
        return Enum.Parse(type, text);
    }

    /// <summary>
    /// The length of the list decides the meaning: three numbers are Euler angles in degrees, four
    /// are the x, y, z, w of a quaternion.
    /// </summary>
    Quaternion ReadRotation(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            // The length is already known to match, so the shape text for Floats' message can stay
            // empty.
            float[] d = Floats(e, 3, "");
            return EngineMath.Euler(d[0], d[1], d[2]);
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4)
        {
            float[] q = Floats(e, 4, "");
            var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
            // Compares the squared length, so the limit is a length of 1e-6; normalizing a zero
            // quaternion would divide by zero and give NaN. Longer ones need not be unit length:
            // [0, 0, 0, 2] becomes [0, 0, 0, 1].
            if (rotation.LengthSquared() < 1e-12f) throw new LevelValueException("a quaternion of length zero is not a rotation");
            return Quaternion.Normalize(rotation);
        }
        throw Expected("Euler degrees [x, y, z] or a quaternion [x, y, z, w]", e);
    }

    static Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            // Without a leading '#' the digits stay empty, which fails the length test and ends in
            // the error below.
            string hex = s.StartsWith('#') ? s[1..] : "";
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgba))
            {
                // Six digits get an opaque alpha byte appended: "#ff8000" becomes 0xFF8000FF, read
                // from the top byte down as 255, 128, 0, 255.
                if (hex.Length == 6) rgba = (rgba << 8) | 0xFF;
                return Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
            }
            throw new LevelValueException($"'{s}' is not a colour; write \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] in 0..1");
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            float[] c = Floats(e, e.GetArrayLength(), "");
            // Three components mean full opacity.
            return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        }
        throw Expected("a colour [r, g, b], [r, g, b, a] in 0..1 or \"#rrggbb\"", e);
    }

    /// <summary>
    /// Builds a mask with one bit per layer: [0, "Ground"] with Ground as layer 8 gives 1 | 256 =
    /// 257. A bare number is refused, so it cannot be taken for either a layer or a ready-made
    /// mask.
    /// </summary>
    LayerMask ReadLayerMask(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            // These two words win over layer names when they stand alone; inside a list they are
            // looked up as ordinary layer names.
            if (s == "Everything") return LayerMask.Everything;
            if (s == "Nothing") return LayerMask.Nothing;
            return new LayerMask(1 << Layer(e));
        }
        if (e.ValueKind == JsonValueKind.Array)
        {
            int mask = 0;
            int index = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                // Layer returns only 0..31, which the shift relies on: C# uses just the low five
                // bits of the count, so 32 would set bit 0. Repeating a layer changes nothing.
                try { mask |= 1 << Layer(item); }
                catch (LevelValueException x) { throw x.Within($"[{index}]"); }
                index++;
            }
            return new LayerMask(mask);
        }
        throw Expected("a list of layers by number or name, such as [0, \"Ground\"], or \"Everything\"", e);
    }

    /// <summary>A layer by number (0..31) or by the name the project settings give it.</summary>
    public int Layer(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            long n = Integer(e, 0, 31);
            return (int)n;
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            string name = e.GetString()!;
            int index = project.LayerIndex(name);
            // LayerIndex gives -1 for an empty name too, so "" does not match an unnamed layer.
            // Unnamed layers are also kept out of the suggestions.
            if (index < 0)
                throw new LevelValueException($"unknown layer '{name}'{NameSuggestions.DidYouMean(name, project.LayerNames.Where(n => n.Length > 0))} (layers are named in {ProjectSettings.FileName})");
            return index;
        }
        throw Expected("a layer number 0..31 or a layer name", e);
    }

    /// <summary>
    /// Finds the scene object first, by id or by template name, then takes from it what the field's
    /// type asks for: the object, its transform or a component of that type.
    /// </summary>
    object? ReadReference(JsonElement e, Type type)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (references == null) throw new LevelValueException("references to scene objects are not allowed here");
        SceneObject target;
        // The template form must have "template" as its single key, so an object with extra keys
        // is an error and the extras are not silently ignored.
        if (e.ValueKind == JsonValueKind.String) target = references.ResolveObject(e.GetString()!);
        else if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("template", out JsonElement name) && name.ValueKind == JsonValueKind.String && CountProperties(e) == 1)
            target = references.ResolveTemplate(name.GetString()!);
        else throw Expected("the id of an object, {\"template\": \"NAME\"} or null", e);

        if (type == typeof(SceneObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        Component? component = target.GetComponent(type);
        if (component == null)
            throw new LevelValueException($"'{target.Path}' has no {type.Name} component; it has: {NameSuggestions.List(target.Components.Select(c => c.GetType().Name))}");
        return component;
    }

    /// <summary>
    /// Builds a new array, so the list in the data replaces the field's old elements and is not
    /// merged with them. Null gives an empty array, not a null field.
    /// </summary>
    Array ReadArray(JsonElement e, Type elementType)
    {
        if (e.ValueKind == JsonValueKind.Null) return Array.CreateInstance(elementType, 0);
        if (e.ValueKind != JsonValueKind.Array) throw Expected("a list [...]", e);
        Array result = Array.CreateInstance(elementType, e.GetArrayLength());
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // Elements have no existing value, so fields an element leaves out take the defaults
            // of its type.
            try { result.SetValue(Read(item, elementType, null), i); }
            catch (LevelValueException x) { throw x.Within($"[{i}]"); }
            i++;
        }
        return result;
    }

    /// <summary>
    /// Follows the same rules as ReadArray: a new list each time, empty for null.
    /// </summary>
    IList ReadList(JsonElement e, Type listType)
    {
        var list = (IList)Constructors.Create(listType);
        if (e.ValueKind == JsonValueKind.Null) return list;
        if (e.ValueKind != JsonValueKind.Array) throw Expected("a list [...]", e);
        Type elementType = listType.GetGenericArguments()[0];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            try { list.Add(Read(item, elementType, null)); }
            catch (LevelValueException x) { throw x.Within($"[{i}]"); }
            i++;
        }
        return list;
    }

    /// <summary>
    /// Handles the types without a converter of their own. For a class, null clears the field, a
    /// string names an asset and an object sets fields; a struct accepts only an object.
    /// </summary>
    object? ReadPlain(JsonElement e, Type type, object? existing)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw Expected($"a {type.Name}", e);
            return null;
        }
        if (e.ValueKind == JsonValueKind.String && !type.IsValueType)
        {
            string name = e.GetString()!;
            if (assets == null) throw new LevelValueException($"named assets are not available here ('{name}')");
            // The asset found is returned itself, not filled in or copied here.
            if (assets.TryGet(type, name, out object? asset)) return asset;
            throw new LevelValueException($"no {type.Name} asset named '{name}'{NameSuggestions.DidYouMean(name, assets.NamesOf(type))}");
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (!Constructors.HasDefault(type))
                throw new LevelValueException($"fields of type {type.Name} cannot be written in level data");
            // Merge into the value already there, so overrides keep the fields they do not name.
            object target = existing ?? Constructors.Create(type);
            // With A = 1 and B = 2 in the field, {"B": 5} leaves A at 1. A class instance is
            // changed in place; a struct is changed in its box, so the caller has to store the
            // returned value.
            FillFields(target, e);
            return target;
        }
        throw Expected(type.IsValueType ? $"a {type.Name} object {{...}}" : $"a {type.Name} object {{...}} or an asset name", e);
    }

    static double Number(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected("a number", e);
        double d = e.GetDouble();
        // GetDouble can return infinity for a literal such as 1e999.
        if (!double.IsFinite(d)) throw new LevelValueException("the number is out of range");
        return d;
    }

    // A double beyond float's range would silently become infinity.
    static float Single(JsonElement e)
    {
        double d = Number(e);
        if (Math.Abs(d) > float.MaxValue) throw new LevelValueException($"{d} is out of range for a 32-bit number");
        return (float)d;
    }

    /// <summary>
    /// Both limits are inclusive. TryGetInt64 fails on a fraction, an exponent or a value beyond 64
    /// bits, so 1.5 and 1e3 get the "whole number" message and not the range one.
    /// </summary>
    static long Integer(JsonElement e, long min, long max)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected("a whole number", e);
        if (!e.TryGetInt64(out long n)) throw Expected("a whole number", e);
        if (n < min || n > max) throw new LevelValueException($"{n} is outside {min}..{max}");
        return n;
    }

    /// <summary>
    /// Requires exactly count numbers, each within float's range. The shape is used only in the
    /// message, to show the expected layout.
    /// </summary>
    static float[] Floats(JsonElement e, int count, string shape)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == count)
        {
            var result = new float[count];
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                try { result[i] = Single(item); }
                catch (LevelValueException x) { throw x.Within($"[{i}]"); }
                i++;
            }
            return result;
        }
        throw Expected($"{count} numbers {shape}", e);
    }

    /// <summary>
    /// Counts a repeated key each time it occurs.
    /// </summary>
    static int CountProperties(JsonElement e)
    {
        int n = 0;
        foreach (JsonProperty _ in e.EnumerateObject()) n++;
        return n;
    }

    static LevelValueException Expected(string what, JsonElement got) => new($"expected {what}, got {Describe(got)}");

    /// <summary>
    /// Words the offending value for messages. Lists and objects are summed up, not printed, to
    /// keep the message on one short line.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {e.GetRawText()}",
        JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    /// <summary>
    /// Keeps at most 40 characters of the text, plus the dots that mark the cut.
    /// </summary>
    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
