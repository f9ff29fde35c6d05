/*
 * Checks the F1 controls card and the stepped player settings. The card test adds a KitHud to the
 * rig, feeds it key presses through the input system and reads controlsShown. The settings test
 * calls the step methods by name, then reads both the live value and the number saved in Prefs.
 */
using Platform.Core;
using Platform.Kit;

namespace Platform.Tests.Kit;
using Input = Platform.Input.Input;

public class HudAndSettingsTests
{
    [Fact]
    public void The_controls_card_starts_hidden_and_each_F1_press_flips_it()
    {
        using var k = new KitRig();
        k.Engine.AddSystem(new InputSystem());
        var hud = k.Rig.Root.AddComponent<KitHud>();
        hud.vitals = k.Rig.Vitals;
        hud.weapons = k.Rig.Weapons;
        k.Seconds(7f);
        Assert.False(hud.controlsShown);
        Input.TapKey(Key.F1);
        k.Frames(3);
        Assert.True(hud.controlsShown);
        // Held down it stays as it is: only a fresh press flips it.
        Input.SetKey(Key.F1, true);
        k.Frames(5);
        Input.SetKey(Key.F1, false);
        k.Frames(2);
        Assert.False(hud.controlsShown);
        k.Frames(10);
        Assert.False(hud.controlsShown);
    }

    /// <summary>
    /// Two rows start less than a step from a limit: 0.15 less 0.1 would be 0.05 but stops at 0.1,
    /// and 98 plus 5 would be 103 but stops at 100.
    /// </summary>
    public static TheoryData<string, float, float, float> Steps => new()
    {
        // step, start, after one press, after many presses
        { "SensitivityUp", 1f, 1.1f, KitSettings.MaxSensitivity },
        { "SensitivityDown", 1f, 0.9f, KitSettings.MinSensitivity },
        { "SensitivityDown", 0.15f, 0.1f, KitSettings.MinSensitivity },
        { "FieldOfViewUp", 70f, 75f, KitSettings.MaxFieldOfView },
        { "FieldOfViewDown", 70f, 65f, KitSettings.MinFieldOfView },
        { "FieldOfViewUp", 98f, 100f, KitSettings.MaxFieldOfView },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Settings_steps_move_by_one_step_and_stop_at_their_limits(string step, float start, float once, float limit)
    {
        using var k = new KitRig(player: false);
        bool sens = step.StartsWith("Sensitivity");
        // The settings are static, so the start value is set here instead of relying on what an
        // earlier case left.
        if (sens) KitSettings.MouseSensitivity = start; else KitSettings.FieldOfView = start;
        // Looked up by name at run time: renaming a step method breaks this test, not the build.
        var press = typeof(KitSettings).GetMethod(step)!;
        float Read() => sens ? KitSettings.MouseSensitivity : KitSettings.FieldOfView;
        press.Invoke(null, null);
        Assert.Equal(once, Read(), 3);
        for (int i = 0; i < 100; i++) press.Invoke(null, null);
        Assert.Equal(limit, Read(), 3);
        string key = sens ? KitSettings.SensitivityKey : KitSettings.FieldOfViewKey;
        // Prefs holds whole numbers: sensitivity is saved in thousandths, so 1.1 is stored as
        // 1100, and field of view in whole degrees. Rounding keeps a float just under a whole
        // number from being cut to the one below.
        Assert.Equal(sens ? (int)MathF.Round(limit * 1000f) : (int)limit, Prefs.GetInt(key));
    }
}
