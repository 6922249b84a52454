namespace Emberfall.Engine.UI;

/// <summary>Immediate-mode controls (buttons, sliders, labels) drawn in the screen-interface pass. Placeholder.</summary>
public sealed class ImmediateGui
{
}
