using Platform.Rendering;

namespace WreckingHour.Content;

/// <summary>Models built once per set of parameters; the key names the parameters. Safe from any thread.</summary>
internal sealed class ModelCache
{
    readonly Dictionary<string, PropModel> _models = new();

    public PropModel Get(string key, Func<PropModel> make)
    {
        lock (_models)
        {
            if (!_models.TryGetValue(key, out var m)) _models[key] = m = make();
            return m;
        }
    }
}
