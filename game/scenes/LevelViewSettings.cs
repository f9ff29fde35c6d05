using System.Globalization;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering.Ui;

namespace WreckingHour.Scenes;

/// <summary>
/// The pause menu's view settings: mouse sensitivity, inverted look and field of view, each one step a
/// press through the kit's settings (which store at once and reach the look and the camera in the next
/// frame), each showing its value.
/// </summary>
public sealed class LevelViewSettings : Component
{
    public Text sensitivityValue, invertValue, fovValue;

    protected override void OnEnable() => Show();

    public void SensitivityUp() { KitSettings.SensitivityUp(); Show(); }
    public void SensitivityDown() { KitSettings.SensitivityDown(); Show(); }
    public void ToggleInvertY() { KitSettings.ToggleInvertY(); Show(); }
    public void FieldOfViewUp() { KitSettings.FieldOfViewUp(); Show(); }
    public void FieldOfViewDown() { KitSettings.FieldOfViewDown(); Show(); }

    public static string SensitivityText(float s) => s.ToString("0.0", CultureInfo.InvariantCulture);
    public static string FieldOfViewText(float f) => ((int)MathF.Round(f)).ToString(CultureInfo.InvariantCulture) + "\u00b0";

    void Show()
    {
        if (sensitivityValue != null) sensitivityValue.Content = SensitivityText(KitSettings.MouseSensitivity);
        if (invertValue != null) invertValue.Content = KitSettings.InvertY ? "ON" : "OFF";
        if (fovValue != null) fovValue.Content = FieldOfViewText(KitSettings.FieldOfView);
    }
}
