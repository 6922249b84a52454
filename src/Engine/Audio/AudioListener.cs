namespace Emberfall.Engine.Audio;

/// <summary>The ears of the level, usually on the camera: 3D sources fade and pan relative to it.</summary>
public sealed class AudioListener : Component
{
}
