using Platform.Core;

namespace WreckingHour.Scenes;

/// <summary>The two managers of the first scene; each keeps itself alive across later loads.</summary>
public static class Managers
{
    public static void Create()
    {
        new GameObject("AdsManager").AddComponent<WreckingHour.Ads.AdsManager>();
        WreckingHour.Services.FirebaseSetup.Create();
    }
}
