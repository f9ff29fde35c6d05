namespace Platform.Core;

/// <summary>A scene in the build list: a name, its fixed position, and the code that builds it.</summary>
public sealed class SceneDefinition
{
    public string Name { get; }
    public int BuildIndex { get; internal set; }
    public Action Build { get; }

    public SceneDefinition(string name, Action build)
    {
        Name = name;
        Build = build ?? throw new ArgumentNullException(nameof(build));
    }
}

/// <summary>The build list and the active scene. Loads happen at the end of the frame that asked.</summary>
public sealed class SceneList
{
    readonly List<SceneDefinition> _list = new();
    internal SceneDefinition PendingLoad;

    public SceneDefinition Active { get; private set; }
    public int ActiveIndex => Active?.BuildIndex ?? -1;
    public string ActiveName => Active?.Name ?? "";
    public int Count => _list.Count;
    public IReadOnlyList<SceneDefinition> All => _list;
    /// <summary>How many scene loads have completed.</summary>
    public int LoadCount { get; private set; }

    public SceneDefinition Add(string name, Action build)
    {
        if (_list.Any(s => s.Name == name)) throw new ArgumentException($"Scene '{name}' is already in the build list.");
        var d = new SceneDefinition(name, build) { BuildIndex = _list.Count };
        _list.Add(d);
        return d;
    }

    public SceneDefinition Get(string name) => _list.FirstOrDefault(s => s.Name == name);
    public SceneDefinition Get(int index) => index >= 0 && index < _list.Count ? _list[index] : null;

    public bool RequestLoad(string name)
    {
        var d = Get(name);
        if (d == null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            return false;
        }
        PendingLoad = d;
        return true;
    }

    public bool RequestLoad(int index)
    {
        var d = Get(index);
        if (d == null)
        {
            Log.Error($"Scene at build position {index} couldn't be loaded: the build list has {_list.Count} scenes.");
            return false;
        }
        PendingLoad = d;
        return true;
    }

    internal void SetActive(SceneDefinition d)
    {
        Active = d;
        LoadCount++;
    }
}

/// <summary>Scene loading as game code calls it.</summary>
public static class SceneManager
{
    static SceneList L => Engine.Current.Scenes;

    /// <summary>Load the named scene at the end of this frame.</summary>
    public static void LoadScene(string name) => L.RequestLoad(name);
    /// <summary>Load the scene at this build position at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => L.RequestLoad(buildIndex);
    public static string ActiveSceneName => L.ActiveName;
    public static int ActiveSceneIndex => L.ActiveIndex;
    public static int SceneCount => L.Count;
}
