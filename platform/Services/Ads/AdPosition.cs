using System.Globalization;
using System.Text;

namespace Platform.Services.Ads;

/// <summary>Screen positions a banner can be anchored to.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }
