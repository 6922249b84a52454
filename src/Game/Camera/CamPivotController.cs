using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>
/// The third-person camera rig on the pivot: it orbits with the look input, follows the player on
/// foot, in a vehicle or after death, and keeps the camera (a child of the pivot) in front of walls.
/// Shake and slow motion are in the other part of this class.
/// </summary>
public sealed partial class CamPivotController : Component, ILevelCheck
{
    // ---- references and input ----
    public ThirdPersonController? PlayerTarget;
    [Required] public Camera mCamera = null!;
    public bool IsMobile;
    public Touchfield? touchfield;
    public Touchfield? touch_shootbutton;
    public float Sensibility = 150f;
    public float MinRotation = -80f;
    public float MaxRotation = 80f;
    public float rotX;
    public float rotY;
    public float xmouse;
    public float ymouse;
    public float rotxtarget;
    public int FPS_Limit;

    // ---- framing on foot ----
    public bool NormalCamera;
    public float TargetHeight = 1.3f;
    public float StartTargetHeight;
    public bool CrouchCamera;
    public float TargetHeightCrouched = 0.9f;
    public float Target_X_Adjustment = 0.4f;
    public float Distance = 3f;
    public float IsArmedDistance = 1f;
    public float ActualDistance = 5f;
    public float X_adjust;
    public float Y_adjust = 0.4f;
    public LayerMask CameraColissionLayer;

    // ---- framing while driving ----
    public float DistanceCarDriving = 6f;
    public float DistanceMotocycleDriving = 3f;
    public float TargetHeightDriving = 1.3f;
    public float Z_adjustDriving = 0.4f;
    public float X_adjustDriving;
    public float Y_adjustDriving = 0.4f;
    public LayerMask CameraCollisionDrivingLayer;

    /// <summary>Not read by any routine.</summary>
    public float VelocityCamera = 10f;
    /// <summary>Not read by any routine.</summary>
    public Vector3 PositionTarget;

    const float ObstacleMargin = 0.2f;
    const float PitchFollowRate = 30f;
    const float EditorDrawClearance = 0.5f;
    const float MinProbeRadius = 0.02f;
    const float StartContactTolerance = 1e-3f;
    /// <summary>The death view looks down on the body at least this steeply, so the ground cannot come between.</summary>
    const float DeathPitch = 30f;

    /// <summary>The rig needs a player to follow; level files are refused without one.</summary>
    public string? FindLevelProblem() =>
        PlayerTarget == null && Scene.FindWithTag(Tags.Player)?.GetComponent<ThirdPersonController>() == null
            ? "no PlayerTarget and no ThirdPersonController on an object tagged \"Player\""
            : null;

    protected override void Setup()
    {
        StartTargetHeight = TargetHeight;
        if (PlayerTarget == null) PlayerTarget = Scene.FindWithTag(Tags.Player)?.GetComponent<ThirdPersonController>();
        if (PlayerTarget != null) rotY = PlayerTarget.Transform.EulerAngles.Y;
        IsMobile |= TouchMode.IsForced(Scene);
        if (IsMobile)
        {
            touchfield = Scene.Find(ObjectNames.Touchfield, includeInactive: true)?.GetComponent<Touchfield>();
            touch_shootbutton = Scene.Find(ObjectNames.ShotButton, includeInactive: true)?.GetComponent<Touchfield>();
            // Without the HUD's drag areas nothing could turn the camera: look with the mouse instead.
            if (touchfield == null && touch_shootbutton == null)
            {
                Log.Warning($"levels/{Scene.LevelName}.json: object '{SceneObject.Path}': touch mode needs the drag areas '{ObjectNames.Touchfield}' and '{ObjectNames.ShotButton}' (the HUD template has them); the camera turns with the mouse");
                IsMobile = false;
            }
        }
        if (!IsMobile)
        {
            Input.CursorLocked = true;
            Input.CursorVisible = false;
        }
        Time.TargetFrameRate = FPS_Limit;
        CollectPlayerRenderers();
        if (PlayerTarget == null) LevelErrors.Disable(this, "no PlayerTarget and no ThirdPersonController on an object tagged \"Player\"");
    }

    protected override void FrameUpdate()
    {
        ThirdPersonController player = PlayerTarget!;
        if (player.IsDead) return;
        if (IsMobile)
        {
            Vector2 look = (touchfield?.TouchDistance ?? Vector2.Zero) + (touch_shootbutton?.TouchDistance ?? Vector2.Zero);
            xmouse = look.Y / 10f;
            ymouse = look.X / 10f;
        }
        else
        {
            xmouse = Input.GetAxis(InputNames.MouseY);
            ymouse = Input.GetAxis(InputNames.MouseX);
        }
        rotxtarget = EngineMath.Clamp(rotxtarget - xmouse * Sensibility, MinRotation, MaxRotation);
        // The fixed step, not the frame time: the pitch follows more slowly in slow motion.
        rotX = EngineMath.Lerp(rotX, rotxtarget, Time.FixedDeltaTime * PitchFollowRate);
        rotY += ymouse * Sensibility;
        Transform.EulerAngles = new Vector3(rotX, rotY, 0f);
        NormalCamera = !player.IsDriving;
        RecoverTimeScale();
    }

    protected override void LateFrameUpdate()
    {
        ThirdPersonController player = PlayerTarget!;
        Transform cam = mCamera.Transform;
        Transform pivot = Transform;
        float dt = Time.DeltaTime;

        if (CrouchCamera)
            TargetHeight = EngineMath.Lerp(TargetHeight, player.IsCrouched ? TargetHeightCrouched : StartTargetHeight, dt * 5f);
        ActualDistance = EngineMath.Lerp(ActualDistance, player.IsArmed ? IsArmedDistance : Distance, dt * 5f);

        if (player.IsDead)
        {
            FrameTheBody(player, pivot, cam);
            ShowPlayer(true);
            return;
        }

        // The pivot takes its final place first, so the obstacle test below sees the frame as drawn.
        Vector3 anchor = player.Transform.Position + player.Transform.Up * TargetHeight;
        Vector3 desiredPivot;
        if (player.IsDriving && player.VehicleInArea != null && !NormalCamera)
        {
            Transform seat = player.Transform;
            desiredPivot = player.VehicleInArea.Transform.Position - seat.Forward * Z_adjustDriving + seat.Up * TargetHeightDriving;
            anchor = desiredPivot;
        }
        else if (NormalCamera)
        {
            desiredPivot = anchor + pivot.Right * Target_X_Adjustment;
        }
        else
        {
            desiredPivot = pivot.Position;
            anchor = desiredPivot;
        }

        Vector3 desiredCamera;
        LayerMask obstacles;
        if (!player.IsDriving)
        {
            desiredCamera = desiredPivot - pivot.Forward * ActualDistance + pivot.Right * X_adjust + pivot.Up * Y_adjust;
            obstacles = CameraColissionLayer;
        }
        else
        {
            bool motorcycle = player.VehicleInArea != null && player.VehicleInArea.TypeOfVehicle == Vehicle.VehicleType.Motorcycle;
            float distance = motorcycle ? DistanceMotocycleDriving : DistanceCarDriving;
            desiredCamera = desiredPivot - pivot.Forward * distance + pivot.Right * X_adjustDriving + pivot.Up * Y_adjustDriving;
            obstacles = CameraCollisionDrivingLayer;
        }

        // From inside the player to the pivot, then on to the camera: neither the shoulder offset
        // nor the camera may pass through a wall.
        float radius = CameraProbeRadius();
        pivot.Position = ClearPoint(anchor, desiredPivot, radius, obstacles);
        cam.Position = ClearPoint(pivot.Position, desiredCamera, radius, obstacles);
        ShowPlayer(DistanceToPlayer(player, cam.Position) > HidePlayerDistance);
    }

    /// <summary>
    /// After death: the pivot on the upper chest, looking down on it from at least a set pitch, the
    /// camera kept in front of the ground and walls seen from the chest.
    /// </summary>
    void FrameTheBody(ThirdPersonController player, Transform pivot, Transform cam)
    {
        if (player.HumanoidSpine == null) return;
        Vector3 spine = player.HumanoidSpine.Position;
        pivot.Position = spine;
        pivot.EulerAngles = new Vector3(MathF.Max(rotX, DeathPitch), rotY, 0f);
        Vector3 desired = spine - pivot.Forward * Distance + pivot.Right;
        cam.Position = ClearPoint(spine, desired, CameraProbeRadius(), CameraColissionLayer);
        cam.LookAt(spine);
    }

    /// <summary>The farthest point toward <paramref name="to"/> that a sphere from <paramref name="from"/>
    /// reaches, held the obstacle margin short of what it touches.</summary>
    Vector3 ClearPoint(Vector3 from, Vector3 to, float radius, LayerMask obstacles)
    {
        Vector3 delta = to - from;
        float length = delta.Length();
        if (obstacles.Value == 0 || length < 1e-5f) return to;
        Vector3 direction = delta / length;
        if (!Physics.SphereCast(from, radius, direction, out HitRecord hit, length, obstacles, QueryTriggers.Ignore)) return to;
        // A sphere that starts touching something (the pivot over a car's roof) would hold the camera at
        // the start: then only a line, which passes out of what it starts in, decides.
        if (hit.Distance <= StartContactTolerance && !Physics.Linecast(from, to, out hit, obstacles, QueryTriggers.Ignore)) return to;
        return from + direction * MathF.Max(0f, hit.Distance - (ObstacleMargin - radius));
    }

    /// <summary>Half the diagonal of the near plane: the sphere that keeps the whole near plane out of walls.</summary>
    float CameraProbeRadius()
    {
        float tanHalfFov = MathF.Tan(Math.Clamp(mCamera.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        float aspect = mCamera.Aspect;
        return MathF.Max(MinProbeRadius, mCamera.NearClip * tanHalfFov * MathF.Sqrt(1f + aspect * aspect));
    }

    protected override void OnEditorDraw(DebugDraw draw)
    {
        Vector3 cam = mCamera.Transform.Position;
        // Seen through this camera, a line to the eye and a sphere around it would cross the whole screen.
        if (Scene.Rendering.Main == mCamera)
        {
            Vector3 toPivot = Transform.Position - cam;
            float length = toPivot.Length();
            if (length > EditorDrawClearance) draw.Line(Transform.Position, cam + toPivot * (EditorDrawClearance / length), Color.Red);
            return;
        }
        draw.Line(Transform.Position, cam, Color.Red);
        draw.WireSphere(cam, 0.1f, Color.Red);
    }
}
