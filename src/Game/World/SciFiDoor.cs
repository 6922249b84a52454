using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>
/// A double door whose leaves slide apart while the player is near its root and back when the
/// player leaves, each frame covering a fixed share of the way left. The closed and open positions
/// are fixed at set-up. An audio source on the door plays the slide sound when the way turns.
/// </summary>
public sealed class SciFiDoor : Component, ILevelCheck
{
    public float PlayerDistanceToOpen = 5f;
    public float DoorMovementLenght = 2f;
    public float DoorSpeed = 8f;
    [Required] public SceneObject RightDoor = null!;
    [Required] public SceneObject LeftDoor = null!;
    /// <summary>Played on the door's audio source each time the leaves start to open or to close.</summary>
    public AudioClip? SlideSound;

    Vector3 RightDoorStartPosition;
    Vector3 LeftDoorStartPosition;
    Vector3 rightDoorOpenedPosition;
    Vector3 leftDoorOpenedPosition;
    ThirdPersonController player = null!;

    /// <summary>A leaf closer than this to its closed position has arrived.</summary>
    const float ClosedTolerance = 0.00001f;
    const float GuideDrop = 2f;
    static readonly Vector3 LeafGuideSize = new(2.5f, 5f, 0f);

    AudioSource? audio;
    bool wasOpening;

    protected override void Setup()
    {
        RightDoorStartPosition = RightDoor.Transform.Position;
        LeftDoorStartPosition = LeftDoor.Transform.Position;
        player = Scene.FindComponent<ThirdPersonController>()!;
        rightDoorOpenedPosition = OpenPosition(RightDoor.Transform, 1f);
        leftDoorOpenedPosition = OpenPosition(LeftDoor.Transform, -1f);
        audio = GetComponent<AudioSource>();
    }

    /// <summary>Where a leaf ends up from where it stands: along its right axis (right leaf) or against it (left).</summary>
    Vector3 OpenPosition(Transform leaf, float way) => leaf.Position + leaf.Right * (way * DoorMovementLenght);

    protected override void FrameUpdate()
    {
        float distance = Vector3.Distance(player.Transform.Position, Transform.Position);
        float t = EngineMath.Clamp01(DoorSpeed * Time.DeltaTime);
        bool opening = distance < PlayerDistanceToOpen;
        if (opening)
        {
            Ease(RightDoor.Transform, rightDoorOpenedPosition, t);
            Ease(LeftDoor.Transform, leftDoorOpenedPosition, t);
        }
        else if (Away(RightDoor.Transform, RightDoorStartPosition) && Away(LeftDoor.Transform, LeftDoorStartPosition))
        {
            Ease(RightDoor.Transform, RightDoorStartPosition, t);
            Ease(LeftDoor.Transform, LeftDoorStartPosition, t);
        }
        else
        {
            // Shut: nothing to be heard when the player next walks away.
            opening = false;
            wasOpening = false;
        }
        if (opening != wasOpening && audio != null && SlideSound != null) audio.PlayOneShot(SlideSound);
        wasOpening = opening;
    }

    static void Ease(Transform leaf, Vector3 target, float t) => leaf.Position += (target - leaf.Position) * t;

    static bool Away(Transform leaf, Vector3 closed) => Vector3.Distance(leaf.Position, closed) > ClosedTolerance;

    protected override void OnEditorDraw(DebugDraw draw)
    {
        if (RightDoor != null && LeftDoor != null)
        {
            Vector3 rightFoot = RightDoor.Transform.Position - Vector3.UnitY * GuideDrop;
            Vector3 leftFoot = LeftDoor.Transform.Position - Vector3.UnitY * GuideDrop;
            draw.Line(rightFoot, rightFoot + RightDoor.Transform.Right * DoorMovementLenght);
            draw.Line(leftFoot, leftFoot - LeftDoor.Transform.Right * DoorMovementLenght);
            // Drawn from where the leaves stand, into locals: the overlay also runs in play, and writing
            // the targets here would push an open door's leaves further every frame.
            draw.WireBox(OpenPosition(LeftDoor.Transform, -1f) - Vector3.UnitY * GuideDrop, LeafGuideSize);
            draw.WireBox(OpenPosition(RightDoor.Transform, 1f) - Vector3.UnitY * GuideDrop, LeafGuideSize);
        }
        draw.WireBox(Transform.Position, new Vector3(2f * PlayerDistanceToOpen, 0f, 2f * PlayerDistanceToOpen));
    }

    public string? FindLevelProblem() => Scene.FindComponent<ThirdPersonController>() == null ? "no ThirdPersonController in the level to open the door" : null;
}
