namespace Vireo.Engine.Core;

/// <summary>An asynchronous scene load: the current scene keeps running until it is done.</summary>
public sealed class LoadOperation
{
    internal LoadOperation(int position) => Position = position;

    public int Position { get; }
    public bool IsDone { get; internal set; }
    public bool Superseded { get; internal set; }

    /// <summary>0 while waiting, 0.9 once prepared, 1 when the new scene has replaced the old.</summary>
    public float Progress { get; internal set; }
}

/// <summary>
/// Scene requests. An immediate request (by name or position) is served at the end of the
/// frame; the later request of a frame wins. An asynchronous request lets the current scene
/// run at least one more frame, then replaces it; a later request of any kind supersedes it.
/// </summary>
public sealed class SceneLoader
{
    private readonly Runtime runtime;
    private int requested = -1;
    private LoadOperation? asyncPending;
    private LoadOperation? asyncPreparing;

    internal SceneLoader(Runtime runtime) => this.runtime = runtime;

    public Scene? Current { get; internal set; }

    public string CurrentName => Current?.Name ?? "";

    public bool HasRequest => requested >= 0 || asyncPending != null || asyncPreparing != null;

    /// <summary>Requests a scene by name, replacing the current scene at the end of the frame.</summary>
    public void Load(string name)
    {
        var position = runtime.Catalogue.IndexOf(name);
        if (position < 0)
        {
            runtime.Log.Error($"scene '{name}' is not in the build");
            return;
        }
        Load(position);
    }

    /// <summary>Requests a scene by build position, replacing the current scene at the end of the frame.</summary>
    public void Load(int position)
    {
        if (position < 0 || position >= runtime.Catalogue.Count)
        {
            runtime.Log.Error($"scene position {position} is not in the build");
            return;
        }
        Supersede();
        requested = position;
    }

    /// <summary>Requests a scene by build position in the background.</summary>
    public LoadOperation LoadAsync(int position)
    {
        var op = new LoadOperation(position);
        if (position < 0 || position >= runtime.Catalogue.Count)
        {
            runtime.Log.Error($"scene position {position} is not in the build");
            op.Superseded = true;
            return op;
        }
        Supersede();
        requested = -1;
        asyncPending = op;
        return op;
    }

    private void Supersede()
    {
        if (asyncPending != null)
        {
            asyncPending.Superseded = true;
            asyncPending = null;
        }
        if (asyncPreparing != null)
        {
            asyncPreparing.Superseded = true;
            asyncPreparing = null;
        }
    }

    /// <summary>End of frame: serves what was requested.</summary>
    internal void Serve()
    {
        if (requested >= 0)
        {
            var position = requested;
            requested = -1;
            runtime.ReplaceScene(position);
            return;
        }
        if (asyncPreparing != null)
        {
            var op = asyncPreparing;
            asyncPreparing = null;
            if (runtime.ReplaceScene(op.Position))
            {
                op.Progress = 1f;
                op.IsDone = true;
            }
            return;
        }
        if (asyncPending != null)
        {
            // Prepared during this frame; the old scene runs one more frame before it is replaced.
            asyncPreparing = asyncPending;
            asyncPending = null;
            asyncPreparing.Progress = 0.9f;
        }
    }
}
