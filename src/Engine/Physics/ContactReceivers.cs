namespace Emberfall.Engine.Physics;

/// <summary>
/// The components a collider's contacts go to: the listeners on its own object, then those on its
/// body's object when the body sits higher up. Kept between steps and collected again only when the
/// scene's components or the collider's body change, so a contact costs one call per listener instead
/// of a walk over every component of two objects.
/// </summary>
internal struct ContactReceivers
{
    Component[]? triggers, collisions;
    int triggerCount, collisionCount;
    int builtVersion;
    RigidBody? builtBody;
    bool built;

    public int TriggerCount => triggerCount;

    public int CollisionCount => collisionCount;

    public readonly Component[] Triggers => triggers!;

    public readonly Component[] Collisions => collisions!;

    /// <summary>Collects the listeners again if components came or went since the last time.</summary>
    public void Refresh(Collider owner, int componentsVersion)
    {
        if (built && builtVersion == componentsVersion && builtBody == owner.Body) return;
        built = true;
        builtVersion = componentsVersion;
        builtBody = owner.Body;
        // Stale entries are cleared so removed components are not kept alive.
        if (triggers != null) Array.Clear(triggers, 0, triggerCount);
        if (collisions != null) Array.Clear(collisions, 0, collisionCount);
        triggerCount = collisionCount = 0;
        Collect(owner.SceneObject);
        if (builtBody != null && builtBody.SceneObject != owner.SceneObject) Collect(builtBody.SceneObject);
    }

    void Collect(SceneObject obj)
    {
        List<Component> list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (c.Callbacks.Trigger) Append(ref triggers, ref triggerCount, c);
            if (c.Callbacks.Collision) Append(ref collisions, ref collisionCount, c);
        }
    }

    static void Append(ref Component[]? into, ref int count, Component c)
    {
        if (into == null || count == into.Length) Array.Resize(ref into, Math.Max(2, count * 2));
        into[count++] = c;
    }
}
