using Platform.Core;
using Platform.Kit;

namespace WreckingHour.Level;

/// <summary>
/// A slow-motion zone of the city scene: the first entry of the player into any zone of the level slows
/// time to a half; leaving a zone takes it away with its minimap marker.
/// </summary>
public class trigerpartical : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var gm = GameManager.instance;
        if (gm == null) { Log.Error("A slow-motion zone was entered with no city level manager in the scene."); return; }
        if (gm.triger) return;
        gm.entercol = true;
        gm.triger = true;
        Time.TimeScale = 0.5f;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        GameObject.SetActive(false);
        var gm = GameManager.instance;
        if (gm != null) gm.PARTICAL = true;
        else Log.Error("A slow-motion zone was left with no city level manager in the scene.");
        GetComponentInChildren<MinimapMarker>(includeInactive: true)?.hide();
    }
}
