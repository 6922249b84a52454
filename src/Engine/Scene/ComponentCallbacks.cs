/*
 * Walks a component type's inheritance chain by reflection and keeps the resulting flags in a
 * static cache shared by all scenes. Scene asks for them as a component is added, then reads them
 * on activation to choose its callback lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Emberfall.Engine;

/// <summary>Which engine callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentCallbacks
{
    static readonly ConcurrentDictionary<Type, ComponentCallbacks> cache = new();

    /// <summary>
    /// One instance serves every component of a type, so changing a flag later would affect them
    /// all.
    /// </summary>
    public bool Setup, PhysicsStep, FrameUpdate, LateFrameUpdate, IK, Trigger, Collision, ScreenGui, EditorDraw;

    public static ComponentCallbacks For(Type type) => cache.GetOrAdd(type, Inspect);

    static ComponentCallbacks Inspect(Type type) => new()
    {
        Setup = Overrides(type, "Setup"),
        PhysicsStep = Overrides(type, "PhysicsStep"),
        FrameUpdate = Overrides(type, "FrameUpdate"),
        LateFrameUpdate = Overrides(type, "LateFrameUpdate"),
        IK = Overrides(type, "OnIK"),
        Trigger = Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit"),
        Collision = Overrides(type, "OnCollisionEnter") || Overrides(type, "OnCollisionStay") || Overrides(type, "OnCollisionExit"),
        ScreenGui = Overrides(type, "OnScreenGui"),
        EditorDraw = Overrides(type, "OnEditorDraw"),
    };

    static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Stops before Component, whose own declarations would otherwise match and make every flag
        // true.
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            // The base definition must be Component's: a same-named overload or a method declared
            // "new" starts its own chain and does not count.
            foreach (MethodInfo m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
