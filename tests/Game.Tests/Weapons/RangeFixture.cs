using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Weapons;

/// <summary>The shipped firing range with the shipped player rig, stepped at 60 frames per second.</summary>
public sealed class RangeFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public RangeFixture()
    {
        World = new TestWorld(ContentFolder.FindDefaultRoot());
        World.Engine.LoadLevelNow("samples/weapons");
        Player = World.Scene.FindComponent<ThirdPersonController>()!;
        Rig = World.Scene.FindComponent<CamPivotController>()!;
        Frames(10);
    }

    public TestWorld World { get; }

    public ThirdPersonController Player { get; }

    public CamPivotController Rig { get; }

    public Scene Scene => World.Scene;

    public void Frames(int count) => World.Frames(count, Frame);

    public SceneObject Object(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no object '{name}' in the range");

    /// <summary>Stands the player at a spot facing a heading and turns the view to a pitch, then lets the rig settle.</summary>
    public void Stand(Vector3 position, float heading, float pitch)
    {
        Player.Transform.SetPositionAndRotation(position, EngineMath.Euler(0f, heading, 0f));
        Player.LookAtDirection.Rotation = EngineMath.Euler(0f, heading, 0f);
        Rig.rotY = heading;
        Rig.rotX = Rig.rotxtarget = pitch;
        Frames(40);
    }

    /// <summary>Turns the view so the camera's centre line passes through a world point.</summary>
    public void LookAt(Vector3 point)
    {
        for (int i = 0; i < 30; i++)
        {
            Vector3 d = point - Player.MyCamera!.Transform.Position;
            float heading = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
            Rig.rotY = heading;
            Rig.rotX = Rig.rotxtarget = pitch;
            Frames(1);
        }
    }

    public void Tap(Key key)
    {
        World.Tap(key);
        Frames(1);
    }

    /// <summary>Picks a gun up from its table and draws it with E until the given slot is held.</summary>
    public void Arm(string pickupName, int slot)
    {
        SceneObject pickup = Object(pickupName);
        Vector3 at = pickup.Transform.Position;
        Stand(new Vector3(at.X, 0f, at.Z - 1.1f), 0f, 30f);
        LookAt(at);
        Tap(Key.F);
        for (int i = 0; i <= Player.Weapons.Length && Player.WeaponID != slot; i++) Tap(Key.E);
        Frames(40);
    }

    public void Dispose() => World.Dispose();
}
