namespace Emberfall.Engine.Physics.Samples;

/// <summary>Writes a log line whenever something enters or leaves this object's trigger volume.</summary>
public sealed class TriggerLogger : Component
{
    public int Entered, Exited;

    protected override void OnTriggerEnter(Collider other)
    {
        Entered++;
        Log.Info($"'{other.SceneObject.Name}' entered '{Name}'");
    }

    protected override void OnTriggerExit(Collider other)
    {
        Exited++;
        Log.Info($"'{other.SceneObject.Name}' left '{Name}'");
    }
}
