using System.Numerics;

namespace Emberfall.Engine.Tests.Physics;

public class ShapeLookupTests
{
    [Fact]
    public void A_level_loaded_after_millions_of_shapes_elsewhere_looks_up_only_its_own_and_still_feels_its_contacts()
    {
        // Shape ids come from one counter for the whole process: every level loaded before this one
        // used some. A lookup sized by the raw id would take tens of megabytes here.
        Jitter2.World.RequestId(3_000_000);
        using var f = new PhysicsFixture();
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Floor();
        SceneObject box = f.Box("box", new Vector3(0f, 2f, 0f), Vector3.One);
        f.Run(90);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(allocated < 2_000_000, $"{allocated} bytes for a floor and a box");
    }
}
