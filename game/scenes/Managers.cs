using WreckingHour.Ads;
using WreckingHour.Services;

namespace WreckingHour.Scenes;

/// <summary>The two managers of the first scene; each keeps itself alive across later loads.</summary>
public static class Managers
{
    public static void Create()
    {
        AdsSetup.Create();
        FirebaseSetup.Create();
    }
}
