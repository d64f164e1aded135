using System.Diagnostics;

namespace Hoskra.Desktop;

/// <summary>
/// Opens a link in the user's browser. The link goes to the opener as one argument, never through
/// a shell, so characters in it cannot become commands. (The engine has already refused schemes
/// other than http, https and market.)
/// </summary>
public static class LinkOpener
{
    public static void Open(string url)
    {
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
            }
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Hoskra.Platform.Engine.Current?.Log.LogWarning("link: cannot open " + url + " (" + e.Message + ")");
        }
    }
}
