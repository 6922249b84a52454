/*
 * Runs an ambush from two countdowns. The trigger callbacks drive bulletTimer, which counts down
 * only while the player is inside and is reloaded from bulletNewTimer once it falls below zero;
 * its value decides both when Fire is called and when FrameUpdate shows FireBole. Leaving the
 * volume switches the enemy's NavAgent on and sets Exit, which lets FrameUpdate run ExitTimer down
 * and then switch the agent off again. The callbacks use components that Setup looks up on the
 * enemy and its model, so FindLevelProblem checks for them first.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Navigation;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// An ambush: while the player is inside this trigger volume the posted enemy faces the player and
/// the zone fires bursts of projectiles along its own forward axis from the "EnemySpwan" marker;
/// after the player leaves, the enemy runs for <see cref="ExitNewTimer"/> seconds and then takes up
/// its shooting pose again.
/// </summary>
public sealed class enemyShooter : Component, ILevelCheck
{
    /// <summary>Above this the cycle fires each step; down to <see cref="FlashHidden"/> the muzzle flash shows.</summary>
    const float Firing = 1.1f;
    const float FlashHidden = 1.0f;

    [Required] public SceneObject Enemy = null!;
    public SceneObject? FireBole;
    [Required] public SceneObject ModelEnemy = null!;
    [Required] public SceneObject bullet = null!;
    public int bulletForece = 5000;
    /// <summary>
    /// Seconds left in the firing cycle. Shots come only while it is above 1.1, so bulletNewTimer
    /// sets the length of the burst: reloaded to 1.5 with steps of 0.02 s, it gives about 20 shots,
    /// then 0.1 s of flash, then a pause of one second.
    /// </summary>
    public float bulletTimer = 1f;
    public float bulletNewTimer = 1f;
    /// <summary>
    /// The first run lasts this long; later ones last ExitNewTimer, which is loaded when a run
    /// ends.
    /// </summary>
    public float ExitTimer = 1f;
    public float ExitNewTimer = 1f;
    public bool Exit;
    public AudioClip? audio;

    AudioSource? source;
    NavAgent? enemyAgent;
    look? enemyLook;
    Animator? model;

    protected override void Setup()
    {
        if (EnemyLevelCheck.DisableIfIncomplete(this)) return;
        source = GetComponent<AudioSource>();
        enemyAgent = Enemy.GetComponent<NavAgent>();
        enemyLook = Enemy.GetComponent<look>();
        model = ModelEnemy.GetComponent<Animator>();
    }

    public string? FindLevelProblem() =>
        !EnemyLevelCheck.HasTrigger(SceneObject) ? "no trigger volume (a Collider with IsTrigger) on the zone" :
        GetComponent<AudioSource>() == null ? "no AudioSource on the zone (field 'audio' is played there)" :
        Enemy is null ? "no enemy (field 'Enemy')" :
        Enemy.GetComponent<NavAgent>() == null ? $"the enemy '{Enemy.Name}' has no NavAgent (field 'Enemy')" :
        Enemy.GetComponent<look>() == null ? $"the enemy '{Enemy.Name}' has no look component (field 'Enemy')" :
        ModelEnemy is null ? "no enemy model (field 'ModelEnemy')" :
        ModelEnemy.GetComponent<Animator>() == null ? $"the enemy model '{ModelEnemy.Name}' has no Animator (field 'ModelEnemy')" :
        bullet is null ? "no projectile template (field 'bullet')" :
        bullet.GetComponent<RigidBody>() == null ? $"the projectile template '{bullet.Name}' has no RigidBody (field 'bullet')" :
        Scene.Find(ObjectNames.EnemySpwan, includeInactive: true) == null ? $"no object named \"{ObjectNames.EnemySpwan}\" in the level to fire from" :
        null;

    void Fire()
    {
        // Looked up again for each shot and without inactive objects, so while the marker is
        // switched off there is neither projectile nor sound.
        SceneObject? spawn = Scene.Find(ObjectNames.EnemySpwan);
        if (spawn == null) return;
        SceneObject shot = Scene.Spawn(bullet, spawn.Transform.Position, Quaternion.Identity);
        RigidBody? body = shot.GetComponent<RigidBody>();
        if (body != null) body.AddForce(Transform.Forward * bulletForece);
        source?.PlayOneShot(audio);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        enemyLook!.Enabled = true;
        if (bulletTimer < 0f) bulletTimer = bulletNewTimer;
        if (bulletTimer > Firing) Fire();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!IsPlayer(other)) return;
        bulletTimer -= Time.DeltaTime;
        if (bulletTimer < 0f) bulletTimer = bulletNewTimer;
        if (bulletTimer > Firing) Fire();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        // Coming back in does not cut this run short: only FrameUpdate clears Exit and switches
        // the agent off.
        enemyAgent!.Enabled = true;
        Exit = true;
        model!.SetTrigger(EnemyTriggers.Run);
    }

    protected override void FrameUpdate()
    {
        if (Exit) ExitTimer -= Time.DeltaTime;
        if (ExitTimer < 0f)
        {
            enemyAgent!.Enabled = false;
            Exit = false;
            model!.SetTrigger(EnemyTriggers.Shooting);
            ExitTimer = ExitNewTimer;
        }
        // Below 1.0 both lines run and the later one wins, so their order matters; from 1.1 up
        // neither runs and the flash keeps its last state.
        if (bulletTimer < Firing) FireBole?.SetActive(true);
        if (bulletTimer < FlashHidden) FireBole?.SetActive(false);
    }

    static bool IsPlayer(Collider other) => other.SceneObject.CompareTag(Tags.Player);
}
