namespace Tamerok.Platform;

/// <summary>A scene being loaded in the background. It waits at 0.9 until <see cref="AllowActivation"/> is set.</summary>
public sealed class SceneLoad : IAsyncWait
{
    internal SceneLoad(int index) => Index = index;

    /// <summary>The scene number being loaded.</summary>
    public int Index { get; }

    /// <summary>When false the built scene waits; set it to let the new scene replace the old one.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>0 while building, 0.9 while held, 1 once active.</summary>
    public float Progress { get; internal set; }

    /// <inheritdoc />
    public bool IsDone { get; internal set; }

    internal Scene? Built;

    /// <summary>The scene built, dormant until it is let in; null while it is still to be built.</summary>
    public Scene? Scene => Built;
}

/// <summary>
/// The scene list. Scenes are built by code; a load builds the new scene dormant, holds it until
/// activation is allowed, then destroys the old scene's objects (not those kept across scenes)
/// and brings the new one to life, all at the end of a frame.
/// </summary>
public sealed class SceneLoader
{
    private readonly Engine engine;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> scenes = [];
    private readonly List<SceneLoad> pending = [];

    internal SceneLoader(Engine engine) => this.engine = engine;

    /// <summary>Adds scene number <paramref name="index"/>, built by <paramref name="build"/> each time it loads.</summary>
    public void Register(int index, string name, Action<Scene> build) => scenes[index] = (name, build);

    /// <summary>Starts loading scene <paramref name="index"/>; it is built at the end of this frame.</summary>
    public SceneLoad LoadAsync(int index)
    {
        if (!scenes.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), index, "No scene of that number is registered.");
        var load = new SceneLoad(index);
        pending.Add(load);
        return load;
    }

    /// <summary>Loads scene <paramref name="index"/>, replacing the current one at the end of this frame.</summary>
    public SceneLoad Load(int index) => LoadAsync(index);

    internal void Process()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var load = pending[i];
            if (load.Built is null)
            {
                var (name, build) = scenes[load.Index];
                var scene = new Scene(engine, name, load.Index);
                try
                {
                    build(scene);
                }
                catch (Exception ex)
                {
                    engine.Log.Exception(ex, $"Building scene '{name}'");
                }
                load.Built = scene;
                load.Progress = 0.9f;
            }
            if (!load.AllowActivation) continue;
            pending.RemoveAt(i--);
            engine.ActivateScene(load.Built);
            load.Progress = 1f;
            load.IsDone = true;
        }
    }
}
