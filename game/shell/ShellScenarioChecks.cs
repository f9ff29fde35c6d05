using Platform.Audio;
using Platform.Core;
using Platform.Rendering.Ui;

namespace WreckingHour.Shell;

/// <summary>
/// Scenario expectations for what the menu shows but no built-in check reads: the picture on an image
/// (the settings icons) and whether an object's audio source is muted (the menu music).
/// </summary>
internal static class ShellScenarioChecks
{
    internal static void Register()
    {
        ScenarioCommands.RegisterExpectation("icon", ExpectIcon);
        ScenarioCommands.RegisterExpectation("muted", (c, a) => ExpectMuted(c, a, true));
        ScenarioCommands.RegisterExpectation("unmuted", (c, a) => ExpectMuted(c, a, false));
    }

    // expect icon NAME SPRITE
    static (bool, string) ExpectIcon(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 2) return (false, "expect icon needs NAME SPRITE");
        var go = ctx.FindObject(a[0]);
        if (go == null) return (false, $"no object named '{a[0]}'");
        var image = go.GetComponent<Image>();
        if (image == null) return (false, $"'{go.Path}' has no image");
        var name = image.Sprite?.Name ?? "(none)";
        return (name == a[1], name);
    }

    // expect muted NAME | expect unmuted NAME
    static (bool, string) ExpectMuted(ScenarioContext ctx, string[] a, bool wantMuted)
    {
        if (a.Length != 1) return (false, "needs one object name");
        var go = ctx.FindObject(a[0]);
        if (go == null) return (false, $"no object named '{a[0]}'");
        var src = go.GetComponent<AudioSource>();
        if (src == null) return (false, $"'{go.Path}' has no audio source");
        return (src.Mute == wantMuted, src.Mute ? "muted" : "unmuted");
    }
}
