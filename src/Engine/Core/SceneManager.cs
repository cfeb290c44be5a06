namespace Tarvelock.Engine.Core;

/// <summary>
/// The scenes the host can load, by build index and by name. A load requested during a frame
/// takes effect at the start of the next one.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> byIndex = new();
    private int? pending;

    internal SceneRegistry(GameHost host) => ActiveScene = new Scene("(empty)", -1, host);

    public Scene ActiveScene { get; internal set; }

    /// <summary>Registers a scene builder: it creates the scene's objects and configures their components.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build) => byIndex[buildIndex] = (name, build);

    public bool Has(int buildIndex) => byIndex.ContainsKey(buildIndex);

    public void Load(int buildIndex)
    {
        if (!byIndex.ContainsKey(buildIndex)) throw new ArgumentException($"No scene has build index {buildIndex}.");
        pending = buildIndex;
    }

    public void Load(string name)
    {
        foreach (var (index, entry) in byIndex)
        {
            if (entry.Name == name) { pending = index; return; }
        }
        throw new ArgumentException($"No scene is named '{name}'.");
    }

    internal bool TakePending(out int index, out string name, out Action<Scene> build)
    {
        if (pending is { } p)
        {
            pending = null;
            index = p;
            (name, build) = byIndex[p];
            return true;
        }
        index = -1;
        name = "";
        build = null!;
        return false;
    }
}

/// <summary>Static view of the current host's scenes, for component code.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => GameHost.Current.Scenes.ActiveScene;
    public static void LoadScene(int buildIndex) => GameHost.Current.Scenes.Load(buildIndex);
    public static void LoadScene(string name) => GameHost.Current.Scenes.Load(name);
}
