namespace Fourfold.Engine.Core;

/// <summary>
/// A component whose update changes nothing but how things look (a tint that fades, a mark that
/// turns, a drift or a spin of something that takes no touches). In a world nothing draws
/// (<see cref="GameWorld.Unseen"/>) its update is never called; its other callbacks run as usual.
/// </summary>
public interface ISeenOnly
{
}
