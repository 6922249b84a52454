using System.Globalization;
using Emberfall.Engine;
using Emberfall.Engine.Animation;

namespace Emberfall.Content.Animation;

/// <summary>
/// Walks an animator through a list of steps, over and over, for samples and for looking at clips.
/// A step is "assignments|seconds"; assignments are separated by ';': "name=0.5" sets a float,
/// "name=true" a bool, a bare "name" fires a trigger, "@1=0.8" sets a layer's weight, ">State" jumps
/// the base layer to a state (to start over after a death).
/// </summary>
public sealed class ControllerShowcase : Component
{
    public string[] Steps = [];

    /// <summary>How long a step lasts when it gives no time of its own.</summary>
    public float StepSeconds = 2.5f;

    Animator? animator;
    int next;
    float wait;

    protected override void Setup() => animator = GetComponent<Animator>();

    protected override void FrameUpdate()
    {
        if (animator == null || Steps.Length == 0) return;
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        string step = Steps[next];
        next = (next + 1) % Steps.Length;
        wait = StepSeconds;
        int bar = step.IndexOf('|');
        if (bar >= 0)
        {
            if (float.TryParse(step.AsSpan(bar + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds)) wait = seconds;
            step = step[..bar];
        }
        foreach (string part in step.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) Apply(animator, part);
    }

    void Apply(Animator a, string assignment)
    {
        if (assignment.StartsWith('>')) { a.Play(assignment[1..]); return; }
        int eq = assignment.IndexOf('=');
        if (eq < 0) { a.SetTrigger(assignment); return; }
        string name = assignment[..eq].Trim(), value = assignment[(eq + 1)..].Trim();
        if (name.StartsWith('@') && int.TryParse(name.AsSpan(1), out int layer) && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float w))
            a.SetLayerWeight(layer, w);
        else if (bool.TryParse(value, out bool b)) a.SetBool(name, b);
        else if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) a.SetFloat(name, f);
        else Log.WarningOnce("showcase:" + assignment, $"{SceneObject.Path}: cannot read the showcase step '{assignment}'");
    }
}
