/*
 * Labels the contacts ContactReceivers sends to listeners.
 */
namespace Emberfall.Engine.Physics;

/// <summary>
/// Exit collisions carry no contact points.
/// </summary>
public enum ContactPhase { Enter, Stay, Exit }
