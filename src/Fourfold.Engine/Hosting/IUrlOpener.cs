namespace Fourfold.Engine.Hosting;

/// <summary>Hands a web address to the system, which opens it in the player's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Asks the system to open <paramref name="address"/>; false when it could not be handed over.</summary>
    bool Open(string address);
}
