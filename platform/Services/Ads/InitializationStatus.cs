/*
 * Holds a map from ad source name to state, empty unless set, and prints it as comma-separated
 * "name: state" pairs.
 */
using System.Globalization;
using System.Text;

namespace Platform.Services.Ads;

/// <summary>State of each ad source after initialisation.</summary>
public sealed class InitializationStatus
{
    public IReadOnlyDictionary<string, string> AdapterStates { get; init; } = new Dictionary<string, string>();
    public override string ToString() => string.Join(", ", AdapterStates.Select(kv => $"{kv.Key}: {kv.Value}"));
}
