using System.Globalization;
using System.Text;

namespace Platform.Services.Ads;

/// <summary>Screen orientation an app-open ad is laid out for.</summary>
public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }
