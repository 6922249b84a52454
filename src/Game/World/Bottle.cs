using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// The visible side of a health bottle: the player's touch takes its model away. The health itself
/// is the player's side of the same contact (volumes tagged "Bottle").
/// </summary>
public sealed class Bottle : Component
{
    [Required] public SceneObject model = null!;
    /// <summary>Played on the audio source of the bottle or a parent (which stays) when the model is taken.</summary>
    public AudioClip? PickUpSound;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player) || model == null || model.IsRemoved) return;
        Scene.Remove(model);
        if (PickUpSound != null) GetComponentInParent<AudioSource>()?.PlayOneShot(PickUpSound);
    }
}
