namespace Emberfall.Engine;

/// <summary>
/// Marks a component field that a level must set. The level loader refuses a level in which an
/// object (or a template instance) leaves it empty, naming the file, the object and the field, so
/// the component may use the reference without testing it. Templates kept for copying by code are
/// not checked: the code may fill the copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute
{
}
