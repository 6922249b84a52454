namespace Emberfall.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Bool,
    /// <summary>A bool that stays set until a transition whose condition uses it fires.</summary>
    Trigger,
}
