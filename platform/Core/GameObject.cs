using System.Numerics;

namespace Platform.Core;

/// <summary>
/// A named thing in a scene: a transform plus components, a tag and a layer, switched on and off as a whole.
/// </summary>
public sealed class GameObject
{
    public string Name;
    public string Tag = "Untagged";
    int _layer;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    internal bool _destroyed;
    internal bool _destroyMarked;   // queued for the end-of-frame destroy pass
    internal bool _survivesLoad;
    internal bool _registered;     // in the engine's object list (false for templates)
    internal bool _isTemplate;
    internal readonly List<Component> _components = new(4);

    public Transform Transform { get; }

    /// <summary>Layer 0-31, for collision masks and camera culling.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed => _destroyed;
    public bool IsTemplate => _isTemplate;
    /// <summary>Build position of the scene this object was made in; -1 for survivors and templates.</summary>
    public int SceneIndex { get; internal set; } = -1;
    /// <summary>
    /// The object's place in the engine's object list (<see cref="Engine.AllObjects"/>): an object made
    /// later has a larger one. 0 for templates.
    /// </summary>
    public long Serial { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Makes a live object in the current scene. Its components wake as they are added.</summary>
    public GameObject(string name = "GameObject") : this(name, template: false) { }

    GameObject(string name, bool template)
    {
        Name = name;
        Transform = new Transform();
        Transform._go = this;
        _components.Add(Transform);
        _isTemplate = template;
        if (!template)
        {
            var e = Engine.Current ?? throw new InvalidOperationException("No engine is running: create an Engine before making objects.");
            e.Register(this);
            _activeInHierarchy = true;
        }
    }

    /// <summary>
    /// An object kept out of the world to be copied with <see cref="Objects.Instantiate(GameObject)"/>.
    /// Its components never run.
    /// </summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true);

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.");
        var c = (Component)Activator.CreateInstance(type);
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        c._go = this;
        c._hooks = HookSet.For(c.GetType());
        _components.Add(c);
        if (!_isTemplate) Engine.Current.OnComponentAdded(c);
    }

    public T GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T c) where T : class => (c = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) r.Add(t);
        return r.ToArray();
    }

    /// <summary>On this object or any descendant, depth first; hidden objects only when asked.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !_isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform._children)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        CollectInChildren(r, includeInactive);
        return r.ToArray();
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !_isTemplate) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) into.Add(t);
        foreach (var child in Transform._children)
            child.GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>On this object or the nearest ancestor that has one.</summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (!_isTemplate) RefreshActiveTree();
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void OnParentChanged()
    {
        if (!_isTemplate) RefreshActiveTree();
    }

    internal void RefreshActiveTree()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && !_destroyed && (parent == null || parent.GameObject._activeInHierarchy);
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            var e = Engine.Current;
            // Wake and enable on the way up, disable on the way down; children follow their parent.
            if (now)
            {
                for (int i = 0; i < _components.Count; i++) e.RefreshComponent(_components[i]);
                for (int i = 0; i < Transform._children.Count; i++) Transform._children[i].GameObject.RefreshActiveTree();
            }
            else
            {
                for (int i = 0; i < Transform._children.Count; i++) Transform._children[i].GameObject.RefreshActiveTree();
                for (int i = 0; i < _components.Count; i++) e.RefreshComponent(_components[i]);
            }
        }
    }

    internal void RefreshComponent(Component c)
    {
        if (!_isTemplate) Engine.Current.RefreshComponent(c);
    }

    // ---- finding ----
    /// <summary>First active object with this name, or null.</summary>
    public static GameObject Find(string name) => Engine.Current.FindByName(name, includeInactive: false);

    /// <summary>First object with this name, hidden ones included.</summary>
    public static GameObject FindIncludingInactive(string name) => Engine.Current.FindByName(name, includeInactive: true);

    public static GameObject FindWithTag(string tag)
    {
        foreach (var go in Engine.Current.AllObjects)
            if (go._activeInHierarchy && !go._destroyed && go.Tag == tag) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var r = new List<GameObject>();
        foreach (var go in Engine.Current.AllObjects)
            if (go._activeInHierarchy && !go._destroyed && go.Tag == tag) r.Add(go);
        return r.ToArray();
    }

    /// <summary>Position of the object's root in the scene, for logs.</summary>
    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Push(t.GameObject.Name);
            return string.Join('/', parts);
        }
    }

    public override string ToString() => Name;

    internal static GameObject CloneShell(GameObject src, bool template)
    {
        var go = new GameObject(src.Name, template);
        go.Tag = src.Tag;
        go._layer = src._layer;
        go._activeSelf = src._activeSelf;
        if (!template) go._activeInHierarchy = false;
        return go;
    }
}
