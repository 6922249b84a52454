namespace Emberfall.Engine;

/// <summary>
/// Marks a public property that level files set and template copies carry as if it were a field,
/// for data that needs code behind it (a text kept in a reusable buffer, made a string only when read).
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class LevelFieldAttribute : Attribute
{
}
