namespace Vireo.Desktop.Tests.Window;

/// <summary>A fresh folder under the system's temp folder for one test's save, scripts and pictures, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix) => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public static implicit operator string(TempFolder folder) => folder.Path;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system to clean; a test's verdict does not depend on it.
        }
    }
}
