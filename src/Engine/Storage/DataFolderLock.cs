namespace Tarvelock.Engine.Storage;

/// <summary>
/// The exclusive hold of one game on its data folder, for the life of the process: a second copy
/// on the same folder would merge its saves with this one's into a state neither played. The lock
/// file stays in the folder (removing it would let two copies each hold a file of their own); the
/// operating system releases the lock when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file in the data folder.</summary>
    public const string FileName = "tarvelock.lock";

    private readonly FileStream file;

    private DataFolderLock(FileStream file) => this.file = file;

    /// <summary>
    /// Takes the lock of <paramref name="dataDirectory"/> (created if missing). None when another
    /// process holds it; a folder where no lock can be made at all gives a lock of nothing, since
    /// the store then keeps its progress in memory and no file can be merged.
    /// </summary>
    public static bool TryAcquire(string dataDirectory, out DataFolderLock? held)
    {
        held = null;
        string path;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            path = Path.Combine(dataDirectory, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return true;
        }
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(file);
            held.WriteOwner();
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true; // a read-only folder: the store cannot write either
        }
        catch (IOException) when (File.Exists(path))
        {
            return false; // held by another process
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>The process that holds the lock, for whoever looks into the folder.</summary>
    private void WriteOwner()
    {
        try
        {
            file.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            file.Write(text);
            file.Flush();
        }
        catch (IOException) { } // the lock holds all the same
    }

    public void Dispose() => file.Dispose();
}
