using System.Numerics;
using Platform.Audio;
using Platform.Core;
using WreckingHour.Level;

namespace WreckingHour.Scenes;

/// <summary>Building steps the two level scenes take the same way.</summary>
internal static class LevelScene
{
    /// <summary>The level's spawn point, tagged for the manager's set-up to find.</summary>
    public static GameObject SpawnOf(GameObject level)
    {
        var spawn = level.Transform.Find("Spawn")?.GameObject;
        if (spawn != null) spawn.Tag = "PlayerPos";
        return spawn;
    }

    /// <summary>
    /// Puts the player rig at the spawn point (the origin without one), gives its camera the ears, sets the
    /// scene's own first weapon (what the loadout leaves when no entry matches), and hands the rig's
    /// PlayerPos to the manager.
    /// </summary>
    public static void SpawnPlayer(LevelManager m, GameObject spawn, int sceneFirstWeapon)
    {
        var rig = PlayerSetup.Spawn(spawn?.Transform.Position ?? Vector3.Zero, 0f);
        rig.Weapons.firstWeapon = sceneFirstWeapon;
        if (rig.Camera != null && rig.Camera.GetComponent<AudioListener>() == null) rig.Camera.AddComponent<AudioListener>();
        m.PlayerPos = rig.PlayerPos?.Transform;
    }

    /// <summary>Points the manager's interface fields at the objects of the level interface.</summary>
    public static void Wire(LevelManager m, LevelUiParts ui)
    {
        m.uiCanvas = ui.uiCanvas;
        m.DinoContPanal = ui.DinoContPanal;
        m.DinoCount = ui.DinoCount;
        m.Coins = ui.Coins;
        m.timerText = ui.timerText;
        m.completePanel = ui.completePanel;
        m.FailPanel = ui.FailPanel;
        m.Pusepanal = ui.Pusepanal;
        m.missionCompleteImage = ui.missionCompleteImage;
        m.missionFailedImage = ui.missionFailedImage;
        m.completeBtns = ui.completeBtns;
        m.failBtns = ui.failBtns;
        m.skipplevelbtn = ui.skipplevelbtn;
        m.loadingAdPanel = ui.loadingAdPanel;
        m.loadingPanel = ui.loadingPanel;
        m.adControlPanel = ui.adControlPanel;
        m.noOfAdsLeft = ui.noOfAdsLeft;
        m.noAdForDay = ui.noAdForDay;
    }
}
