using System.Globalization;
using System.Text;

namespace Platform.Services.Ads;

/// <summary>What an impression earned: micros of the currency (1 000 000 = one unit).</summary>
public sealed class AdValue
{
    public long Value { get; init; }
    public string CurrencyCode { get; init; } = "USD";
    public PrecisionType Precision { get; init; } = PrecisionType.Estimated;
    public override string ToString() => $"{Value} {CurrencyCode} ({Precision})";
}
