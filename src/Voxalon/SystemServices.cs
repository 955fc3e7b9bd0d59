using System.Diagnostics;
using System.Globalization;
using Voxalon.Engine;

namespace Voxalon;

/// <summary>The device's local clock and culture.</summary>
public sealed class SystemClock : IClock
{
    public DateTime LocalNow => DateTime.Now;
    public CultureInfo Culture => CultureInfo.CurrentCulture;
}

/// <summary>Opens fixed web addresses in the system browser; the address is passed as one argument, never through a shell.</summary>
public sealed class SystemBrowser : IBrowser
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new ArgumentException($"Only web addresses can be opened, not '{url}'.");
        var opener = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        try { Process.Start(psi)?.Dispose(); }
        catch (System.ComponentModel.Win32Exception) { Console.Error.WriteLine($"voxalon: no browser could be started for {uri.AbsoluteUri}"); }
    }
}
