using System.Diagnostics;
using Hoskra.Platform;

namespace Hoskra.Desktop;

/// <summary>
/// Opens a link in the user's browser. Only absolute http and https links open (the engine refuses
/// the rest before they get here, and this checks again). The link goes to the system's opener as
/// one argument, never through a shell, so characters in it cannot become commands.
/// </summary>
public static class LinkOpener
{
    public static void Open(string url)
    {
        if (!DeviceServices.IsWebLink(url))
        {
            Engine.Current?.Log.LogWarning("link: refused, not an http or https link");
            return;
        }
        try
        {
            var psi = new ProcessStartInfo(Opener()) { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) psi.ArgumentList.Add("url.dll,FileProtocolHandler");
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Engine.Current?.Log.LogWarning("link: cannot open " + url + " (" + e.Message + ")");
        }
    }

    private static string Opener() =>
        OperatingSystem.IsWindows() ? "rundll32.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}
