namespace Dashling.Engine;

/// <summary>
/// An exclusive hold on a data folder for the life of the process, so that two copies of the program never write
/// the same save. The hold is an open lock file, released by the system when the process ends in any way.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lock";

    readonly FileStream? stream;

    DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>True when this process holds the folder.</summary>
    public bool Held => stream != null;

    /// <summary>Takes the folder, or returns a lock that is not held when another process has it.</summary>
    public static DataFolderLock Take(string dataFolder)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            var fs = new FileStream(Path.Combine(dataFolder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(fs);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return new DataFolderLock(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a folder that cannot be written cannot be shared badly either; saving reports its own failure
            return new DataFolderLock(null) { Unwritable = true };
        }
    }

    /// <summary>The lock file could not be made at all (the folder is not writable), rather than being held elsewhere.</summary>
    public bool Unwritable { get; private init; }

    // the lock is taken (EWOULDBLOCK on Unix, a sharing violation on Windows)
    static bool HeldElsewhere(IOException e) => e.HResult == 11 || (e.HResult & 0xFFFF) == 32;

    public void Dispose() => stream?.Dispose();
}
