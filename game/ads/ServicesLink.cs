using System.Reflection;

namespace WreckingHour.Ads;

/// <summary>
/// The remote-configuration and analytics manager as the ads see it. Its absence means "ads off" and
/// "no event sent"; looked up by name until its class is in the build.
/// </summary>
internal static class ServicesLink
{
    static Type _type;
    static bool _searched;

    static object Instance
    {
        get
        {
            if (!_searched)
            {
                _searched = true;
                foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
                {
                    _type = asm.GetType("WreckingHour.Services.FirebaseManager", throwOnError: false);
                    if (_type != null) break;
                }
            }
            return _type?.GetField("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        }
    }

    /// <summary>The remote "admobAds" switch; false when there is no remote-configuration manager.</summary>
    public static bool AdmobAds
    {
        get
        {
            var i = Instance;
            if (i == null) return false;
            return i.GetType().GetField("admobAds")?.GetValue(i) is true;
        }
    }

    public static void LogCustomEvent(string name)
    {
        var i = Instance;
        if (i == null) return;
        i.GetType().GetMethod("LogCustomEvent", new[] { typeof(string) })?.Invoke(i, new object[] { name });
    }
}
