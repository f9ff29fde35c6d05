using System.Globalization;
using System.Text;

namespace Platform.Services.Ads;

/// <summary>How exact a paid value is.</summary>
public enum PrecisionType { Unknown = 0, Estimated = 1, PublisherProvided = 2, Precise = 3 }
