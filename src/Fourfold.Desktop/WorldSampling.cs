namespace Fourfold.Desktop;

/// <summary>
/// The world's multisampled target kept in step with the power-saving switch, asked every frame:
/// made when power saving goes off, given back when it comes on, so the picture changes on the
/// frame after the press and a player saving power does not keep the memory of four samples a
/// pixel. The window itself never changes: it has one sample a pixel either way.
/// </summary>
public sealed class WorldSampling<T>(Func<T?> make) : IDisposable where T : class, IDisposable
{
    T? target;
    bool unavailable;

    /// <summary>The target to draw the world into now, or null to draw it straight on the window.</summary>
    public T? Follow(bool wanted)
    {
        if (!wanted)
        {
            target?.Dispose();
            target = null;
        }
        else if (target is null && !unavailable)
        {
            target = make();
            // A driver without multisampling has said so once; it is not asked again every frame.
            unavailable = target is null;
        }
        return target;
    }

    public void Dispose() => Follow(false);
}
