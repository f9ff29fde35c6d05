namespace Platform.Core;

/// <summary>Backing store of the saved state: integers and texts by key.</summary>
public interface IPrefsStore : IDisposable
{
    bool TryGetInt(string key, out int value);
    bool TryGetString(string key, out string value);
    bool HasKey(string key);
    void SetInt(string key, int value);
    void SetString(string key, string value);
    /// <summary>Every key with its value (int or string), for reports and tests.</summary>
    IReadOnlyDictionary<string, object> Snapshot();
}

/// <summary>A store that lives only as long as the process; for tests and as a fallback.</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    readonly Dictionary<string, object> _values = new();

    public bool TryGetInt(string key, out int value)
    {
        if (_values.TryGetValue(key, out var v) && v is int i) { value = i; return true; }
        value = 0;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (_values.TryGetValue(key, out var v) && v is string s) { value = s; return true; }
        value = "";
        return false;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values);
    public void Dispose() { }
}

/// <summary>
/// The saved state. A key that was never written reads 0 or the empty text; reading a key as the
/// other type also gives the default. Nothing is ever deleted.
/// </summary>
public static class Prefs
{
    static IPrefsStore S => Engine.Current.Prefs;

    public static int GetInt(string key) => S.TryGetInt(key, out var v) ? v : 0;
    public static int GetInt(string key, int defaultValue) => S.TryGetInt(key, out var v) ? v : defaultValue;
    public static string GetString(string key) => S.TryGetString(key, out var v) ? v : "";
    public static string GetString(string key, string defaultValue) => S.TryGetString(key, out var v) ? v : defaultValue;
    public static bool HasKey(string key) => S.HasKey(key);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
}
