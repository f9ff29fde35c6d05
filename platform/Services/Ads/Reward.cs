using System.Globalization;
using System.Text;

namespace Platform.Services.Ads;

/// <summary>What a rewarded ad pays: the network's reward type and amount.</summary>
public sealed class Reward
{
    public string Type { get; init; } = "coins";
    public double Amount { get; init; } = 1;
}
