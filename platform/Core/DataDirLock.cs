namespace Platform.Core;

/// <summary>
/// One running copy of the game per data directory. Two copies would each keep their own cache of the
/// saved state, so a write one of them made would be overwritten by the other's stale value, and the
/// second would rotate the first one's live log. The first copy holds an exclusive lock on
/// "wrecking-hour.lock" for as long as it runs; the lock goes with the process, even when it is killed.
/// </summary>
public sealed class DataDirLock : IDisposable
{
    public const string FileName = "wrecking-hour.lock";

    readonly FileStream _file;

    DataDirLock(FileStream file) { _file = file; }

    /// <summary>
    /// Take the lock. Returns null with <paramref name="heldBy"/> set when another copy holds it; null with <paramref name="heldBy"/> null when the folder cannot hold a lock
    /// file at all (a read-only folder, where no copy can write and so none can lose a write).
    /// </summary>
    public static DataDirLock Acquire(string dataDir, out string heldBy)
    {
        heldBy = null;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix, checked by every copy of the game.
            var f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                f.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                f.Write(pid);
                f.Flush();
            }
            catch (IOException) { }
            return new DataDirLock(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(path)) return null; // nowhere to put a lock file
            try
            {
                // A read-only folder still lets a copy take the lock on the file an earlier run left.
                return new DataDirLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            }
            catch (Exception ex2) when (ex2 is IOException or UnauthorizedAccessException)
            {
                // The holder's process id is in the file, but .NET's own lock keeps even readers out.
                heldBy = "another copy of the game";
                return null;
            }
        }
    }

    public void Dispose() => _file.Dispose();
}
