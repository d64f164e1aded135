using System.Diagnostics;

namespace Hoskra.Tests.Storage;

/// <summary>
/// A small tmpfs mounted on a fresh folder, for tests that need a folder that really is read-only
/// or full (permission bits do not stop root). Needs the right to mount; <see cref="TryCreate"/>
/// answers null without it.
/// </summary>
public sealed class ScratchMount : IDisposable
{
    public string Dir { get; }

    private ScratchMount(string dir) => Dir = dir;

    /// <param name="sizeKb">Size of the file system; a tiny one fills up quickly.</param>
    public static ScratchMount? TryCreate(int sizeKb = 4096)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string dir = Path.Combine(Path.GetTempPath(), "hoskra-mount-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (Run("mount", "-t", "tmpfs", "-o", "size=" + sizeKb + "k,mode=0777", "tmpfs", dir)) return new ScratchMount(dir);
        Directory.Delete(dir);
        return null;
    }

    /// <summary>Turns the whole file system read-only (or writable again).</summary>
    public void SetReadOnly(bool readOnly) =>
        Assert.True(Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Dir), "remount failed");

    public void Dispose()
    {
        Run("umount", "-l", Dir);
        try { Directory.Delete(Dir); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static bool Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
