using System.Globalization;
using System.Text;

namespace Platform.Services.Ads;

/// <summary>
/// What a load asks the network for. Built once per load with <see cref="Builder"/>; the keywords and
/// extras stay readable so that a test (or the network) can see exactly what was sent.
/// </summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; }
    /// <summary>Extras in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Extras { get; }

    AdRequest(List<string> keywords, List<KeyValuePair<string, string>> extras)
    {
        Keywords = keywords.AsReadOnly();
        Extras = extras.AsReadOnly();
    }

    /// <summary>The value of an extra, or null when the request does not carry it.</summary>
    public string GetExtra(string key)
    {
        foreach (var kv in Extras) if (kv.Key == key) return kv.Value;
        return null;
    }

    public sealed class Builder
    {
        readonly List<string> _keywords = new();
        readonly List<KeyValuePair<string, string>> _extras = new();

        public Builder AddKeyword(string keyword)
        {
            if (!string.IsNullOrEmpty(keyword) && !_keywords.Contains(keyword)) _keywords.Add(keyword);
            return this;
        }

        /// <summary>Adds an extra; adding the same key again replaces its value, as a map would.</summary>
        public Builder AddExtra(string key, string value)
        {
            if (string.IsNullOrEmpty(key)) return this;
            int i = _extras.FindIndex(kv => kv.Key == key);
            var kv = new KeyValuePair<string, string>(key, value ?? "");
            if (i >= 0) _extras[i] = kv; else _extras.Add(kv);
            return this;
        }

        public AdRequest Build() => new(new List<string>(_keywords), new List<KeyValuePair<string, string>>(_extras));
    }
}
