namespace Emberfall.Engine.Physics;

/// <summary>
/// The components a collider's contacts go to: the listeners on its own object, then those on its
/// body's object when the body sits higher up. Kept between steps and collected again only when the
/// scene's components or the collider's body change, so a contact costs one call per listener instead
/// of a walk over every component of two objects. The first listener of each kind is kept inline:
/// most colliders have one at most, and it is then reached without another object.
/// </summary>
internal struct ContactReceivers
{
    Component? firstTrigger, firstCollision;
    Component[]? moreTriggers, moreCollisions;
    int triggerCount, collisionCount;
    int builtVersion;
    RigidBody? builtBody;
    bool built;

    public readonly bool HearsCollisions => collisionCount > 0;

    /// <summary>Collects the listeners again if components came or went since the last time.</summary>
    public void Refresh(Collider owner, int componentsVersion)
    {
        if (built && builtVersion == componentsVersion && builtBody == owner.Body) return;
        built = true;
        builtVersion = componentsVersion;
        builtBody = owner.Body;
        // Stale entries are cleared so removed components are not kept alive.
        firstTrigger = firstCollision = null;
        if (moreTriggers != null) Array.Clear(moreTriggers);
        if (moreCollisions != null) Array.Clear(moreCollisions);
        triggerCount = collisionCount = 0;
        Collect(owner.SceneObject);
        if (builtBody != null && builtBody.SceneObject != owner.SceneObject) Collect(builtBody.SceneObject);
    }

    public readonly void SendTrigger(Scene scene, Collider other, ContactPhase phase)
    {
        if (triggerCount == 0) return;
        scene.SendTrigger(firstTrigger!, other, phase);
        for (int i = 1; i < triggerCount; i++) scene.SendTrigger(moreTriggers![i - 1], other, phase);
    }

    public readonly void SendCollision(Scene scene, Collision collision, ContactPhase phase)
    {
        if (collisionCount == 0) return;
        scene.SendCollision(firstCollision!, collision, phase);
        for (int i = 1; i < collisionCount; i++) scene.SendCollision(moreCollisions![i - 1], collision, phase);
    }

    void Collect(SceneObject obj)
    {
        List<Component> list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (c.Callbacks.Trigger) Append(ref firstTrigger, ref moreTriggers, ref triggerCount, c);
            if (c.Callbacks.Collision) Append(ref firstCollision, ref moreCollisions, ref collisionCount, c);
        }
    }

    static void Append(ref Component? first, ref Component[]? more, ref int count, Component c)
    {
        if (count == 0) first = c;
        else
        {
            if (more == null || count - 1 == more.Length) Array.Resize(ref more, Math.Max(2, (count - 1) * 2));
            more[count - 1] = c;
        }
        count++;
    }
}
