namespace Emberfall.Engine.Animation;

/// <summary>An animation controller or clip whose data is unusable; the message names the file and the entry.</summary>
public sealed class AnimationDataException(string message) : Exception(message);
