using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game;

/// <summary>Authoring values for placing a new gun's muzzle and left-hand grip; it leaves the running game at once.</summary>
public sealed class WeaponCreatorSettingsVisualizer : Component
{
    public Vector3 ShotPosition;
    public Vector3 IKLeftHandPosition;
    public Vector3 IKLeftHandRotation;
    public GizmosSettings? GizmosVisualizationSettings;
    public Vector3 shotposition;
    public Vector3 handposition;
    public Vector3 handpositionvisual;
    public Quaternion handrotation;

    protected override void OnActivate() => Scene.Remove(this);
}
