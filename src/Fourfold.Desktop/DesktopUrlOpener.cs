using System.Diagnostics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;

namespace Fourfold.Desktop;

/// <summary>
/// Opens an address with the desktop's own opener (xdg-open, open or explorer), the address passed
/// as one argument and never through a shell, so nothing in it is read as a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    /// <summary>The opener of this system and its single argument.</summary>
    public static ProcessStartInfo StartInfo(string address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(address);
        return info;
    }

    public bool Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)) return false;
        try
        {
            using var process = Process.Start(StartInfo(address));
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {address}: {e.Message}");
            return false;
        }
    }
}
