namespace Vireo.Desktop.Tests.Window;

/// <summary>
/// What every window test class starts from: the virtual display of the "window" collection and a
/// fresh folder for the test's save, scripts and pictures, removed afterwards.
/// </summary>
public abstract class WindowTest : IDisposable
{
    /// <summary>
    /// How long a window test waits for the game to print a line or to end. It catches a game that
    /// hangs and times nothing: the suite runs the window tests beside the other assemblies (the
    /// level proof's drives among them), and on a busy machine a script that takes 40 s alone can
    /// take several times that.
    /// </summary>
    protected static readonly TimeSpan Limit = TimeSpan.FromSeconds(300);

    protected WindowTest(XServer x, string folderPrefix)
    {
        Screen = x;
        Folder = new TempFolder(folderPrefix);
    }

    /// <summary>The virtual display (and its tools) the game's window opens on.</summary>
    protected XServer Screen { get; }

    /// <summary>This test's own folder.</summary>
    protected TempFolder Folder { get; }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            Folder.Dispose();
        }
    }
}
