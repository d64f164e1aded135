namespace Hoskra.Desktop;

/// <summary>
/// Writes a file whole or not at all, without following anything planted at the target: the bytes
/// go to a temporary file created exclusively under a random name in the target's folder, reach
/// the disk, and the temporary file is then renamed over the target (a symlink there is replaced,
/// never written through).
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, Action<Stream> write) => Write(path, write, overwrite: true);

    /// <summary>Writes a new file; when something already sits at the path it stays and this throws <see cref="IOException"/>.</summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        byte[] copy = bytes.ToArray();
        Write(path, s => s.Write(copy), overwrite: false);
    }

    private static void Write(string path, Action<Stream> write, bool overwrite)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Path.GetRandomFileName() + ".tmp");
        try
        {
            // CreateNew fails on anything already there, a symlink included.
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception) { /* the write's own failure is the one worth reporting */ }
            throw;
        }
    }

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        byte[] copy = bytes.ToArray();
        Write(path, s => s.Write(copy));
    }
}
