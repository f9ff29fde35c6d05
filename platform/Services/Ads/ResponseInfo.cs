/*
 * Holds the id, ad unit, adapter name and latency of a served ad, fixed once initialised, and
 * prints them as one line of JSON-style text.
 */
using System.Globalization;
using System.Text;

namespace Platform.Services.Ads;

/// <summary>The network's account of one served ad.</summary>
public sealed class ResponseInfo
{
    public string ResponseId { get; init; }
    public string AdapterClassName { get; init; } = "Platform.Services.Ads.SimulatedNetworkAdapter";
    public string UnitId { get; init; }
    public double LatencyMillis { get; init; }

    public string GetResponseId() => ResponseId;
    public string GetMediationAdapterClassName() => AdapterClassName;

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("{ \"Response ID\": \"").Append(ResponseId).Append("\", ");
        sb.Append("\"Mediation Adapter Class Name\": \"").Append(AdapterClassName).Append("\", ");
        sb.Append("\"Ad Unit\": \"").Append(UnitId).Append("\", ");
        // Prints whole milliseconds, so 250.4 reads 250; the invariant culture keeps the number
        // the same under every system locale.
        sb.Append("\"Latency\": ").Append(LatencyMillis.ToString("0", CultureInfo.InvariantCulture)).Append(" }");
        return sb.ToString();
    }
}
