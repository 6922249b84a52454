using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Physics;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Enemies;

/// <summary>
/// A flat 120 m field with the shipped enemy templates placed on it by a few lines of level text, a
/// marker named "Target" for them to go after, and stand-in bullets: small kinematic bodies tagged
/// "Bullet", as the weapons' bullets are. One frame is one physics step.
/// </summary>
public sealed class EnemyArena : IDisposable
{
    public readonly TestWorld World = new(ContentFolder.FindDefaultRoot());

    public EnemyArena(string objects, Vector3 target = default, string templates = "")
    {
        string level = $$"""
            {
              "templates": { {{templates}} },
              "objects": [
                { "template": "Block", "name": "Floor", "position": [0, -0.5, 0], "scale": [240, 1, 240] },
                { "id": "target", "name": "Target", "position": [{{F(target.X)}}, {{F(target.Y)}}, {{F(target.Z)}}] },
                {{objects}}
              ]
            }
            """;
        World.Engine.ReplaceScene(World.Engine.Levels.LoadText(level, "levels/arena.json", "arena"));
    }

    static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public Scene Scene => World.Scene;

    public SceneObject Object(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no object '{name}' in the arena");

    public T Get<T>(string name) where T : class => Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    public Transform Target => Object("Target").Transform;

    public void Frames(int count) => World.Frames(count);

    /// <summary>A bullet standing at a point; it enters whatever trigger volume holds it in the next step.</summary>
    public SceneObject Bullet(Vector3 at)
    {
        Scene.BeginBatch();
        SceneObject bullet = Scene.CreateObject("Bullet");
        bullet.Tag = Tags.Bullet;
        bullet.Transform.Position = at;
        RigidBody body = bullet.AddComponent<RigidBody>();
        body.IsKinematic = true;
        bullet.AddComponent<SphereCollider>().Radius = 0.05f;
        Scene.EndBatch();
        return bullet;
    }

    /// <summary>Bullets that each enter the object's trigger volume at chest height in one step and are gone by the next.</summary>
    public void Shoot(string name, int bullets)
    {
        Vector3 chest = Object(name).Transform.Position + new Vector3(0f, 1.2f, 0f);
        var fired = new List<SceneObject>();
        for (int i = 0; i < bullets; i++) fired.Add(Bullet(chest + new Vector3(0f, 0.02f * i, 0f)));
        Frames(1);
        foreach (SceneObject b in fired) Scene.Remove(b);
    }

    /// <summary>Live copies of a template in the scene (copies carry the template's name).</summary>
    public int Count(string name)
    {
        int n = 0;
        foreach (SceneObject o in Scene.Objects)
            if (o.Name == name && !o.IsRemoved && o.Transform.Parent == null) n++;
        return n;
    }

    public void Dispose() => World.Dispose();
}
