using System.Collections;
using System.Numerics;

namespace Platform.Core;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Override the hooks you need; the engine only calls
/// the ones a type actually overrides, so an empty component costs nothing per frame.
/// </summary>
public abstract class Component
{
    internal GameObject _go;
    internal bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _live;            // enabled hook delivered and not yet disabled
    internal bool _destroyed;
    internal bool _startQueued;
    internal bool _pendingWake;
    internal bool _destroyMarked;   // queued for the end-of-frame destroy pass
    internal bool _ticking;         // _live && _started: the one flag the per-frame passes read
    internal string _invokeName;    // the last delayed call this component asked for, and its resolved call,
    internal Action<Component> _invokeCall; // so asking again finds it without a look-up
    internal HookSet _hooks;
    internal int _routines;         // live routines owned, so switching off skips the scan when there are none
    internal int _invokes;          // pending delayed calls, likewise

    public GameObject GameObject => _go;
    public Transform Transform => _go?.Transform;
    public string Name { get => _go.Name; set => _go.Name = value; }
    public string Tag { get => _go.Tag; set => _go.Tag = value; }
    public bool CompareTag(string tag) => _go.Tag == tag;

    /// <summary>Switching a component off calls its disabled hook and stops its routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _go?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _live;
    public bool IsDestroyed => _destroyed;

    /// <summary>Engine reference for components that need one; the current engine.</summary>
    protected static Engine Engine => Engine.Current;

    // ---- lifecycle hooks ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnMouseDown() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnGUI() { }

    // ---- look-ups ----
    public T GetComponent<T>() where T : class => _go.GetComponent<T>();
    public bool TryGetComponent<T>(out T c) where T : class => (c = _go.GetComponent<T>()) != null;
    public T[] GetComponents<T>() where T : class => _go.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => _go.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _go.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => _go.GetComponentInParent<T>();

    // ---- delayed calls ----
    /// <summary>Call the method <paramref name="methodName"/> of this component after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => Engine.Current.Invoker.Schedule(this, methodName, seconds, -1f);
    /// <summary>Call it after <paramref name="seconds"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate) =>
        Engine.Current.Invoker.Schedule(this, methodName, seconds, MathF.Max(repeatRate, 0.0001f));
    public void CancelInvoke() => Engine.Current.Invoker.Cancel(this, null);
    public void CancelInvoke(string methodName) => Engine.Current.Invoker.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Engine.Current.Invoker.IsPending(this, methodName);

    // ---- routines ----
    public Routine StartRoutine(IEnumerator body) => Engine.Current.Routines.Start(this, body);

    /// <summary>
    /// Start <paramref name="body"/> in the handle <paramref name="reuse"/> when that routine has ended (a
    /// routine started again and again then makes no new handle); otherwise, or with none, in a new one.
    /// Only for a handle the caller alone keeps: whoever still holds it sees the new run.
    /// </summary>
    public Routine StartRoutine(IEnumerator body, Routine reuse) => Engine.Current.Routines.Start(this, body, reuse);
    public void StopRoutine(Routine routine) => Engine.Current.Routines.Stop(routine);
    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);

    // ---- object helpers, so scene code reads plainly ----
    public static void Destroy(GameObject go, float delay = 0f) => Objects.Destroy(go, delay);
    public static void Destroy(Component c, float delay = 0f) => Objects.Destroy(c, delay);
    public static GameObject Instantiate(GameObject template) => Objects.Instantiate(template);
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform parent = null) =>
        Objects.Instantiate(template, position, rotation, parent);
    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation) where T : Component =>
        Objects.Instantiate(template.GameObject, position, rotation).GetComponent<T>();
    public static void DontDestroyOnLoad(GameObject go) => Objects.DontDestroyOnLoad(go);
    public static T FindObjectOfType<T>(bool includeInactive = false) where T : class => Objects.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Objects.FindObjectsOfType<T>(includeInactive);

    internal Component CloneRaw() => (Component)MemberwiseClone();

    public override string ToString() => $"{_go?.Name} ({GetType().Name})";
}
