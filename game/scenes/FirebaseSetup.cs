using Platform.Core;
using WreckingHour.Services;

namespace WreckingHour.Scenes;

/// <summary>Makes the analytics manager's object for the first scene, with the game's settings.</summary>
public static class FirebaseSetup
{
    public static GameObject Create()
    {
        var go = new GameObject(nameof(FirebaseManager));
        var m = go.AddComponent<FirebaseManager>();
        // Until the first fetch answers, ads run: a device that never reaches the service still earns.
        m.admobAds = true;
        m.mainMenuAds = true;
        return go;
    }
}
