using Emberfall.Content.Characters;
using Emberfall.Engine;
using Emberfall.Engine.Animation;

namespace Emberfall.Content.Enemies;

/// <summary>
/// Puts its object in a character's hand (or on another bone) once the mannequin above it has built
/// its bones, keeping the position and rotation the level gave it as offsets in the bone's frame:
/// a pistol then follows the arm through every clip, and its muzzle flash with it.
/// </summary>
public sealed class HeldProp : Component
{
    public HumanBone Bone = HumanBone.RightHand;

    protected override void Setup()
    {
        Mannequin? character = Transform.Parent?.SceneObject.GetComponentInParent<Mannequin>();
        Transform? bone = character?.Transform.FindDeep(HumanSkeleton.NameOf(Bone));
        if (bone == null)
        {
            Log.WarningOnce("held-prop:" + SceneObject.Path, $"{SceneObject.Path}: no {Bone} bone of a mannequin above it to hold it");
            return;
        }
        Transform.SetParent(bone, keepWorldPlacement: false);
    }
}
