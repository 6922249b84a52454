/*
 * Parsing walks the JSON from the root down through layers to states and transitions, adding to
 * one controller as it goes. Each level extends a "where" text that begins with the file name, and
 * the small helpers at the end put it in front of their messages. Shape, field names and number
 * ranges are checked during the walk, and clips are looked up in the registry at once, so they
 * must be registered before loading. Names of states and parameters stay plain strings until the
 * closing Validate call, which is why a layer may name its default state ahead of the state list.
 */
using System.Text.Json;
using Emberfall.Engine.Levels;

namespace Emberfall.Engine.Animation;

/// <summary>
/// Reads an animation controller from JSON: parameters, then layers with their mask, states (a clip or
/// a 1D or 2D blend tree of registered clips) and transitions ("from": "*" means any state). Every
/// mistake is an <see cref="AnimationDataException"/> naming the file and the entry.
/// </summary>
public static class AnimatorControllerFile
{
    /// <summary>
    /// Returns a controller that has already passed Validate; any failure throws, so a half-read
    /// controller never reaches the caller.
    /// </summary>
    public static AnimatorController Load(string file, string json, AssetRegistry assets)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonFiles.Options);
        }
        catch (JsonException e)
        {
            throw new AnimationDataException($"{file}: {JsonFiles.Describe(e, json)}");
        }
        // Elements can be read only until the document is disposed, so the whole walk happens
        // inside this block; the controller keeps strings and numbers, not elements.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            Expect(root, JsonValueKind.Object, file);
            Only(root, file, "name", "parameters", "layers");
            // A file without a name field takes its file name, so "hero.json" gives "hero".
            string name = root.TryGetProperty("name", out JsonElement n) ? String(n, $"{file}: name") : Path.GetFileNameWithoutExtension(file);
            var controller = new AnimatorController(name) { Source = file };

            if (root.TryGetProperty("parameters", out JsonElement parameters))
            {
                Expect(parameters, JsonValueKind.Array, $"{file}: parameters");
                foreach (JsonElement p in parameters.EnumerateArray())
                {
                    // The text is general until the name is known, then rebuilt to include it, so
                    // later messages point at the exact parameter.
                    string where = $"{file}: parameter";
                    Expect(p, JsonValueKind.Object, where);
                    Only(p, where, "name", "type", "default");
                    string pname = String(Required(p, "name", where), $"{where} name");
                    where = $"{file}: parameter '{pname}'";
                    string type = String(Required(p, "type", where), $"{where} type");
                    AnimatorParameterType kind = type switch
                    {
                        "float" => AnimatorParameterType.Float,
                        "bool" => AnimatorParameterType.Bool,
                        "trigger" => AnimatorParameterType.Trigger,
                        _ => throw new AnimationDataException($"{where}: type '{type}' is not float, bool or trigger"),
                    };
                    // A missing default means 0, which is false for a bool and unset for a
                    // trigger. True and false become 1 and 0 whatever the type, and AddParameter
                    // later reduces a number given for a bool or trigger to 0 or 1.
                    float value = 0f;
                    if (p.TryGetProperty("default", out JsonElement d))
                        value = d.ValueKind switch
                        {
                            JsonValueKind.True => 1f,
                            JsonValueKind.False => 0f,
                            JsonValueKind.Number => Number(d, $"{where}, default"),
                            _ => throw new AnimationDataException($"{where}: default must be a number or true/false"),
                        };
                    controller.AddParameter(pname, kind, value);
                }
            }

            JsonElement layers = Required(root, "layers", file);
            Expect(layers, JsonValueKind.Array, $"{file}: layers");
            foreach (JsonElement l in layers.EnumerateArray()) ReadLayer(controller, l, file, assets);
            // Must follow the last layer, since it resolves names across the finished definition.
            // It also refuses what the walk lets through, such as an empty layers array.
            controller.Validate();
            return controller;
        }
    }

    /// <summary>
    /// Optional fields are assigned only when present, so an absent one leaves the value
    /// AnimatorLayer starts with. The layer joins the controller before its contents are read; an
    /// error further down abandons the whole load.
    /// </summary>
    static void ReadLayer(AnimatorController controller, JsonElement l, string file, AssetRegistry assets)
    {
        string where = $"{file}: layer";
        Expect(l, JsonValueKind.Object, where);
        Only(l, where, "name", "weight", "additive", "ik", "mask", "defaultState", "states", "transitions");
        string name = String(Required(l, "name", where), $"{where} name");
        where = $"{file}: layer '{name}'";
        AnimatorLayer layer = controller.AddLayer(name);
        if (l.TryGetProperty("weight", out JsonElement w)) layer.DefaultWeight = Number(w, $"{where}, weight");
        if (l.TryGetProperty("additive", out JsonElement additive)) layer.Additive = Bool(additive, $"{where}, additive");
        if (l.TryGetProperty("ik", out JsonElement ik)) layer.IKPass = Bool(ik, $"{where}, ik");
        if (l.TryGetProperty("defaultState", out JsonElement ds)) layer.DefaultState = String(ds, $"{where}, defaultState");
        if (l.TryGetProperty("mask", out JsonElement mask))
        {
            Expect(mask, JsonValueKind.Array, $"{where}, mask");
            foreach (JsonElement b in mask.EnumerateArray())
            {
                string bone = String(b, $"{where}, mask");
                if (!HumanSkeleton.TryParse(bone, out HumanBone hb))
                    throw new AnimationDataException($"{where}, mask: unknown bone '{bone}' (bones: {string.Join(", ", Enum.GetNames<HumanBone>())})");
                layer.Mask.Add(hb);
            }
        }

        // The field is required, but an empty array passes here and is refused by Validate.
        JsonElement states = Required(l, "states", where);
        Expect(states, JsonValueKind.Array, $"{where}, states");
        foreach (JsonElement s in states.EnumerateArray()) ReadState(layer, s, where, assets);

        if (l.TryGetProperty("transitions", out JsonElement transitions))
        {
            Expect(transitions, JsonValueKind.Array, $"{where}, transitions");
            foreach (JsonElement t in transitions.EnumerateArray()) ReadTransition(layer, t, where);
        }
    }

    /// <summary>
    /// Builds the motion first and adds the state afterwards, because AddState needs the finished
    /// motion.
    /// </summary>
    static void ReadState(AnimatorLayer layer, JsonElement s, string layerWhere, AssetRegistry assets)
    {
        string where = $"{layerWhere}, state";
        Expect(s, JsonValueKind.Object, where);
        Only(s, where, "name", "clip", "blend1D", "blend2D", "speed", "absorbs");
        string name = String(Required(s, "name", where), $"{where} name");
        where = $"{layerWhere}, state '{name}'";

        Motion motion;
        bool hasClip = s.TryGetProperty("clip", out JsonElement clip);
        bool has1 = s.TryGetProperty("blend1D", out JsonElement b1);
        bool has2 = s.TryGetProperty("blend2D", out JsonElement b2);
        // Counts the motion fields present: none gives 0 and clip with blend1D gives 2, and both
        // are refused. A field set to null still counts as present and fails later on its kind.
        if ((hasClip ? 1 : 0) + (has1 ? 1 : 0) + (has2 ? 1 : 0) != 1)
            throw new AnimationDataException($"{where}: give exactly one of clip, blend1D or blend2D");
        if (hasClip) motion = new ClipMotion(Clip(clip, where, assets));
        else if (has1)
        {
            Expect(b1, JsonValueKind.Object, $"{where}, blend1D");
            Only(b1, $"{where}, blend1D", "parameter", "motions");
            var tree = new BlendTree1D(String(Required(b1, "parameter", $"{where}, blend1D"), $"{where}, blend1D parameter"));
            foreach (JsonElement m in Motions(b1, $"{where}, blend1D"))
            {
                Only(m, $"{where}, blend1D motion", "clip", "threshold");
                // The clip lookup gets the state's own text, so an unknown clip is reported
                // against the state rather than the blend entry.
                tree.Add(Clip(Required(m, "clip", $"{where}, blend1D motion"), where, assets), Number(Required(m, "threshold", $"{where}, blend1D motion"), $"{where}, threshold"));
            }
            motion = tree;
        }
        else
        {
            Expect(b2, JsonValueKind.Object, $"{where}, blend2D");
            Only(b2, $"{where}, blend2D", "x", "y", "motions");
            var tree = new BlendTree2D(String(Required(b2, "x", $"{where}, blend2D"), $"{where}, blend2D x"), String(Required(b2, "y", $"{where}, blend2D"), $"{where}, blend2D y"));
            foreach (JsonElement m in Motions(b2, $"{where}, blend2D"))
            {
                string mw = $"{where}, blend2D motion";
                Only(m, mw, "clip", "x", "y");
                tree.Add(Clip(Required(m, "clip", mw), where, assets), Number(Required(m, "x", mw), $"{mw} x"), Number(Required(m, "y", mw), $"{mw} y"));
            }
            motion = tree;
        }

        AnimatorState state = layer.AddState(name, motion);
        if (s.TryGetProperty("speed", out JsonElement speed))
        {
            state.Speed = Number(speed, $"{where}, speed");
            // Both ends are allowed: 0 and 100 pass, -0.5 and 250 throw. NaN and infinity cannot
            // arrive here, because Number refuses them.
            if (state.Speed is < 0f or > MaxStateSpeed)
                throw new AnimationDataException($"{where}, speed: {state.Speed} is not 0 to {MaxStateSpeed} times the motion's own pace");
        }
        if (s.TryGetProperty("absorbs", out JsonElement absorbs))
        {
            Expect(absorbs, JsonValueKind.Array, $"{where}, absorbs");
            // Only the strings are collected; Validate checks that each names a trigger parameter.
            foreach (JsonElement a in absorbs.EnumerateArray()) state.AbsorbedTriggers.Add(String(a, $"{where}, absorbs"));
        }
    }

    /// <summary>
    /// Checks that every entry is an object before handing out a fresh enumerator, because the
    /// callers go straight to Only, which can enumerate nothing but objects.
    /// </summary>
    static JsonElement.ArrayEnumerator Motions(JsonElement tree, string where)
    {
        JsonElement motions = Required(tree, "motions", where);
        Expect(motions, JsonValueKind.Array, $"{where}, motions");
        foreach (JsonElement m in motions.EnumerateArray()) Expect(m, JsonValueKind.Object, $"{where}, motion");
        return motions.EnumerateArray();
    }

    /// <summary>
    /// State names are not looked up here; Validate resolves both ends and throws on an unknown
    /// one.
    /// </summary>
    static void ReadTransition(AnimatorLayer layer, JsonElement t, string layerWhere)
    {
        string where = $"{layerWhere}, transition";
        Expect(t, JsonValueKind.Object, where);
        Only(t, where, "from", "to", "duration", "exitTime", "offset", "toSelf", "conditions");
        string from = String(Required(t, "from", where), $"{where} from");
        string to = String(Required(t, "to", where), $"{where} to");
        where = $"{layerWhere}, transition '{from} -> {to}'";
        // "*" becomes null, the form in which Validate recognises a transition from any state.
        AnimatorTransition transition = layer.AddTransition(from == "*" ? null : from, to);
        if (t.TryGetProperty("duration", out JsonElement d)) transition.Duration = Number(d, $"{where}, duration");
        if (t.TryGetProperty("exitTime", out JsonElement e)) transition.ExitTime = Number(e, $"{where}, exitTime");
        if (t.TryGetProperty("offset", out JsonElement o)) transition.Offset = Number(o, $"{where}, offset");
        if (t.TryGetProperty("toSelf", out JsonElement self)) transition.CanTransitionToSelf = Bool(self, $"{where}, toSelf");
        // With no conditions field the transition is left without any tests.
        if (!t.TryGetProperty("conditions", out JsonElement conditions)) return;
        Expect(conditions, JsonValueKind.Array, $"{where}, conditions");
        foreach (JsonElement c in conditions.EnumerateArray())
        {
            string cw = $"{where}, condition";
            Expect(c, JsonValueKind.Object, cw);
            Only(c, cw, "parameter", "is", "greater", "less");
            string parameter = String(Required(c, "parameter", cw), $"{cw} parameter");
            cw = $"{where}, condition on '{parameter}'";
            // Each entry yields one test, so a range such as above 0.1 and below 0.5 takes two
            // entries. For "is", true gives If and false gives IfNot; an entry with only a
            // parameter uses the default test of When. Whether the test suits the parameter's type
            // is decided in Validate.
            if (c.TryGetProperty("greater", out JsonElement g)) transition.When(parameter, ConditionMode.Greater, Number(g, cw));
            else if (c.TryGetProperty("less", out JsonElement le)) transition.When(parameter, ConditionMode.Less, Number(le, cw));
            else if (c.TryGetProperty("is", out JsonElement b)) transition.When(parameter, Bool(b, cw) ? ConditionMode.If : ConditionMode.IfNot);
            else transition.When(parameter);
        }
    }

    /// <summary>
    /// Turns a clip name into the registered clip. On a miss the known names are sorted, so the
    /// message reads the same whatever order the registry gives them in.
    /// </summary>
    static AnimationClip Clip(JsonElement value, string where, AssetRegistry assets)
    {
        string name = String(value, $"{where}, clip");
        AnimationClip? clip = assets.Get<AnimationClip>(name);
        if (clip != null) return clip;
        var known = new List<string>(assets.NamesOf(typeof(AnimationClip)));
        known.Sort(StringComparer.Ordinal);
        throw new AnimationDataException($"{where}: unknown clip '{name}' (clips: {(known.Count == 0 ? "none registered" : string.Join(", ", known))})");
    }

    /// <summary>
    /// Tests presence only: a property set to null gets through and is caught by the kind check
    /// that follows.
    /// </summary>
    static JsonElement Required(JsonElement obj, string property, string where) =>
        obj.TryGetProperty(property, out JsonElement v) ? v : throw new AnimationDataException($"{where}: missing '{property}'");

    /// <summary>
    /// Refuses unlisted fields, so a misspelt optional one such as "durations" is an error instead
    /// of being silently ignored. Names must match exactly, including case. The element must
    /// already be known to be an object, so call Expect first.
    /// </summary>
    static void Only(JsonElement obj, string where, params string[] allowed)
    {
        foreach (JsonProperty p in obj.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw new AnimationDataException($"{where}: unknown field '{p.Name}' (fields: {string.Join(", ", allowed)})");
    }

    static void Expect(JsonElement e, JsonValueKind kind, string where)
    {
        if (e.ValueKind != kind) throw new AnimationDataException($"{where}: expected {kind.ToString().ToLowerInvariant()}, found {e.ValueKind.ToString().ToLowerInvariant()}");
    }

    /// <summary>
    /// GetString returns null only for a JSON null, which Expect has ruled out; an empty string is
    /// accepted.
    /// </summary>
    static string String(JsonElement e, string where)
    {
        Expect(e, JsonValueKind.String, where);
        return e.GetString()!;
    }

    /// <summary>Playing a motion faster than this is a typing error, not a wish.</summary>
    const float MaxStateSpeed = 100f;

    /// <summary>
    /// A literal too large for a float, such as 1e40, reads as infinity, so the finite check keeps
    /// it out of weights, thresholds and times.
    /// </summary>
    static float Number(JsonElement e, string where)
    {
        Expect(e, JsonValueKind.Number, where);
        float f = e.GetSingle();
        if (!float.IsFinite(f)) throw new AnimationDataException($"{where}: not a finite number");
        return f;
    }

    /// <summary>
    /// JSON has separate kinds for true and false, so the single-kind check in Expect cannot serve
    /// here. Numbers and strings such as 1 or "true" are refused.
    /// </summary>
    static bool Bool(JsonElement e, string where) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new AnimationDataException($"{where}: expected true or false"),
    };
}
