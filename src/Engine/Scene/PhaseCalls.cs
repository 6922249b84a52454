namespace Emberfall.Engine;

/// <summary>One kind of per-component callback, as a type the frame passes are compiled for.</summary>
internal interface IPhaseCall
{
    static abstract void Invoke(Component c);
}

internal readonly struct PhysicsStepCall : IPhaseCall
{
    public static void Invoke(Component c) => c.RunPhysicsStep();
}

internal readonly struct FrameUpdateCall : IPhaseCall
{
    public static void Invoke(Component c) => c.RunFrameUpdate();
}

internal readonly struct LateFrameUpdateCall : IPhaseCall
{
    public static void Invoke(Component c) => c.RunLateFrameUpdate();
}

internal readonly struct ScreenGuiCall : IPhaseCall
{
    public static void Invoke(Component c) => c.RunOnScreenGui();
}
