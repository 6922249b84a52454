using System.Numerics;
using Emberfall.Bench.Harness;
using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;
using Emberfall.Game;

namespace Emberfall.Bench.Game;

/// <summary>
/// The firing range with the rifle held on the wooden wall for a minute of game time (the magazine
/// kept full): what a burst leaves in the scene must stay bounded by the fire rate times the
/// lifetimes (checked), a shot must cost at most 50 us over the same frames without one (as shipped;
/// the figure with the solver on one thread is shown beside it), and a frame of fire must allocate
/// nothing (both reported against their limits).
/// </summary>
public sealed class RifleRangeBenchmark : IBenchmark
{
    public string Name => "game.rifle-range";

    const float Frame = 1f / 60f;

    public void Run(BenchContext bench)
    {
        bool triggerHeld = false;
        var backend = new NullBackend { ScriptedInput = input => input.SetMouseButton(MouseButton.Left, triggerHeld) };
        using var engine = new GameEngine(backend, BenchOptions.Shipped);
        engine.LoadLevelNow("samples/weapons");
        Scene scene = engine.Scene;
        ThirdPersonController player = scene.FindComponent<ThirdPersonController>() ?? throw new InvalidOperationException("the range has no player");
        CamPivotController rig = scene.FindComponent<CamPivotController>()!;
        Weapon rifle = player.Weapons[1];
        rifle.Unlocked = true;
        player.Transform.Position = new Vector3(0f, 0f, 4f);
        for (int i = 0; i < 10; i++) engine.RunFrame(Frame);
        player._NextWeapon();
        rig.rotY = 0f;
        rig.rotX = rig.rotxtarget = -2f;
        for (int i = 0; i < 60; i++) engine.RunFrame(Frame);

        void Aim() => engine.RunFrame(Frame);
        void Fire()
        {
            rifle.BulletsAmounts = rifle.BulletsPerMagazine;
            engine.RunFrame(Frame);
        }

        bench.Measure("frame aiming the rifle", 1_200, Aim, limitBytesPerIteration: 0);

        triggerHeld = true;
        int shots = 0, most = 0;
        int mostBullets = 0, mostHoles = 0, mostCasings = 0, mostEffects = 0;
        for (int i = 0; i < 3_600; i++)
        {
            int before = rifle.BulletsPerMagazine;
            Fire();
            shots += before - rifle.BulletsAmounts;
            mostBullets = Math.Max(mostBullets, Count<Bullet>(scene));
            mostHoles = Math.Max(mostHoles, Count<Decal>(scene));
            mostCasings = Math.Max(mostCasings, Named(scene, "Casing"));
            mostEffects = Math.Max(mostEffects, Count<ParticleEffect>(scene));
            most = Math.Max(most, scene.Objects.Count);
        }
        // Ten shots a second: holes live 10 s, casings 5 s, flashes and sparks 2 s. A round takes up to a
        // tenth of a second to reach the wall (less to the box passing in front), so the hits of a little
        // more than two seconds of shots can be alive at once.
        float rate = 1f / rifle.Fire_Rate;
        const float Flight = 0.1f;
        Console.WriteLine($"  60 s of fire: {shots} shots; at most {mostBullets} bullets, {mostHoles} holes, {mostCasings} casings, {mostEffects} particle effects, {most} objects");
        Check(mostHoles <= rate * 10f + 2, $"{mostHoles} holes");
        Check(mostCasings <= rate * 5f + 2, $"{mostCasings} casings");
        Check(mostEffects <= rate * 2f + 1 + rate * (2f + Flight) + 1, $"{mostEffects} effects");
        Check(shots >= 3_600 / 7, $"only {shots} shots in a minute");

        bench.Measure("frame firing the rifle", 1_200, Fire, limitBytesPerIteration: 0);

        // A shot's own cost, from the trigger pull to the spark on the wall: blocks of twelve frames (ten
        // physics steps, two turns of the step pattern, time for the bullet to reach the wall) with a
        // shot in their first frame against blocks without, alternating so both see the same drift of
        // the machine; a frame left out after every tenth pair moves the shot through every place in
        // the pattern. Measured as shipped, then with the solver on one thread, which shows the work a
        // shot adds without the noise of waking the solver's workers on a busy machine. Each measure
        // first runs the same pattern unmeasured: for the first few hundred such pairs of the process
        // the runtime is still recompiling the code they run (with tiered compilation off they cost
        // from the first pair what they cost after), and that is not what a shot costs.
        triggerHeld = false;
        for (int i = 0; i < 30; i++) Aim();
        double tick = 1e6 / System.Diagnostics.Stopwatch.Frequency;
        const int Pairs = 1_200, Block = 12, FirstSettle = 700, Settle = 100;
        var extra = new double[Pairs];
        void MeasureShot(string label, double? limit, int settle)
        {
            double firing = 0, quiet = 0;
            int missed = 0;
            for (int pair = -settle; pair < Pairs; pair++)
            {
                rifle.BulletsAmounts = rifle.BulletsPerMagazine;
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                triggerHeld = true;
                engine.RunFrame(Frame);
                triggerHeld = false;
                for (int f = 1; f < Block; f++) engine.RunFrame(Frame);
                long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int f = 0; f < Block; f++) engine.RunFrame(Frame);
                long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                if (pair % 10 == 9) engine.RunFrame(Frame);
                if (pair < 0) continue;
                if (rifle.BulletsAmounts != rifle.BulletsPerMagazine - 1) missed++;
                extra[pair] = (t1 - t0) - (t2 - t1);
                firing += t1 - t0;
                quiet += t2 - t1;
            }
            Check(missed == 0, $"{missed} of {Pairs} firing blocks fired no shot or more than one");
            double perShot = TrimmedMean(extra) * tick;
            Console.WriteLine($"  {label}: twelve frames with a shot {firing / Pairs * tick:F1} us, without {quiet / Pairs * tick:F1} us, median difference {extra[Pairs / 2] * tick:F1} us");
            var shot = new BenchResult($"cost of one shot, {label} (twelve frames with it less twelve without, trimmed mean)", Pairs, perShot, 0, 0, limit, null);
            bench.Results.Add(shot);
            Console.WriteLine("  " + shot);
        }
        // A shot's cost follows the machine's load within seconds (other processes take the caches its
        // copies and lists live in), so the figure is shown with the load it was measured under.
        if (File.Exists("/proc/loadavg")) Console.WriteLine($"  load average while measuring: {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3])} (1, 5, 15 minutes)");
        MeasureShot("as shipped", 50, FirstSettle);
        bool multithreaded = scene.Physics.Settings.Multithreaded;
        scene.Physics.Settings.Multithreaded = false;
        MeasureShot("solver on one thread", null, Settle);
        scene.Physics.Settings.Multithreaded = multithreaded;
        var bullet = rifle.BulletPrefab!;
        Console.WriteLine($"  bullet copies made: {scene.PoolSize(bullet).Made}, holes made: {scene.PoolSize(bullet.GetComponent<Bullet>()!.BulletHole).Made}");
    }

    /// <summary>The mean of the middle nine tenths: a frame the machine took away from us says nothing of the shot.</summary>
    static double TrimmedMean(double[] values)
    {
        Array.Sort(values);
        int cut = values.Length / 20;
        double sum = 0;
        for (int i = cut; i < values.Length - cut; i++) sum += values[i];
        return sum / (values.Length - 2 * cut);
    }

    static void Check(bool holds, string what)
    {
        if (!holds) throw new InvalidOperationException($"rifle range: {what}");
    }

    static int Count<T>(Scene scene) where T : Component
    {
        int n = 0;
        foreach (SceneObject o in scene.Objects)
            if (o.ActiveInHierarchy && o.GetComponent<T>() != null) n++;
        return n;
    }

    static int Named(Scene scene, string name)
    {
        int n = 0;
        foreach (SceneObject o in scene.Objects)
            if (o.ActiveInHierarchy && o.Name == name) n++;
        return n;
    }
}
