using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.Tests.Support;

/// <summary>A plain record with public fields, like the game's weapon records.</summary>
public class Loadout
{
    public int Ammo = 5;
    public string Name = "none";
    public float[] Spread = [1f];
}

/// <summary>A plain struct with public fields, like a wheel's friction curve.</summary>
public struct Spring
{
    public float Stiffness;
    public float Damping;
}

/// <summary>A component with a field of every kind level files can set.</summary>
public class Probe : Component
{
    public enum Mode { Idle, Walk, Run }

    public float Speed = 1f;
    public int Count;
    public bool Flag;
    public string? Label;
    public Mode Kind;
    public Vector3 Offset;
    public Vector2 Size;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public LayerMask Mask;
    public float[] Values = [];
    public List<int> Ids = new();
    public Loadout Gear = new();
    public Loadout[] Spares = [];
    public SceneObject? Target;
    public Transform? Anchor;
    public Marker? MarkerRef;
    public SceneObject? Prefab;
    public Mesh? Shape;
    public SceneObject[] Others = [];
    public Spring Bounce = new() { Stiffness = 5f, Damping = 1f };
}

public class Marker : Component
{
    public int Value;
}

/// <summary>Writes each callback it receives into a shared journal, with its object's name.</summary>
public class Recorder : Component
{
    public List<string>? Journal;
    public bool LogPhysics;

    void Note(string what) => Journal?.Add($"{Name}:{what}");

    protected override void OnActivate() => Note("activate");
    protected override void OnDeactivate() => Note("deactivate");
    protected override void Setup() => Note("setup");
    protected override void PhysicsStep() { if (LogPhysics) Note("physics"); }
    protected override void FrameUpdate() => Note("update");
    protected override void LateFrameUpdate() => Note("late");
    protected override void OnRemoved() => Note("removed");
}

/// <summary>Moves by random steps and by the horizontal input, so traces show both the seed and the script.</summary>
public class Wanderer : Component
{
    public float Value;
    public int Presses;

    protected override void FrameUpdate()
    {
        Value += Random.Range(-1f, 1f) + Input.GetAxisRaw("Horizontal") * Time.DeltaTime;
        if (Input.GetKeyDown(Key.Space)) Presses++;
        Transform.Position += new System.Numerics.Vector3(Value * Time.DeltaTime, 0, 0);
    }
}
