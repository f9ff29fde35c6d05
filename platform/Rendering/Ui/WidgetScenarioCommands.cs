/*
 * Lets scenario scripts press buttons and check widget state by name. Register puts the handlers
 * into the scenario table, and the engine must be current by then, since RenderingSystem calls it
 * from its constructor. Each handler looks its target up afresh through the context, so nothing is
 * cached between lines. Click reports failure as a message and success as null; expectations
 * return a pass flag plus a description of what was found.
 */
using Platform.Core;

namespace Platform.Rendering.Ui;

/// <summary>Finding buttons by what they answer to (object name or bound operation), for scenario lines.</summary>
public static class ScenarioButtons
{
    /// <summary>Buttons answering to NAME (object name, or bound operation label), active ones first.</summary>
    public static List<Button> FindButtons(this ScenarioContext ctx, string name)
    {
        var r = new List<Button>();
        foreach (var go in ctx.Engine.AllObjects)
        {
            if (go.IsDestroyed) continue;
            foreach (var c in go.Components)
                if (c is Button b && !b.IsDestroyed && b.Answers(name)) r.Add(b);
        }
        // Most useful first: the one a player could press, then one on screen, then any.
        r.Sort((a, b) => Rank(b).CompareTo(Rank(a)));
        return r;
        // Being active outweighs being interactable: both give 3, active only 2, interactable but
        // hidden 1, neither 0. Comparing b with a above puts the highest rank first; List.Sort is
        // not stable, so equal ranks have no promised order.
        static int Rank(Button x) => (x.IsActiveAndEnabled ? 2 : 0) + (x.Interactable ? 1 : 0);
    }

    public static Button FindButton(this ScenarioContext ctx, string name)
    {
        var list = FindButtons(ctx, name);
        return list.Count > 0 ? list[0] : null;
    }
}

/// <summary>The widgets' scenario lines: click, expect interactable / not-interactable, expect text.</summary>
public static class WidgetScenarioCommands
{
    /// <summary>Add the widgets' lines to the current engine's scenario table (the rendering system does as it is made).</summary>
    public static void Register()
    {
        ScenarioCommands.Register("click", Click);
        ScenarioCommands.RegisterExpectation("interactable", (c, a) => ExpectInteractable(c, a, true));
        ScenarioCommands.RegisterExpectation("not-interactable", (c, a) => ExpectInteractable(c, a, false));
        ScenarioCommands.RegisterExpectation("text", ExpectText);
        ScenarioCommands.RegisterOtherNames(ButtonObject);
    }

    /// <summary>
    /// Yields null when no button answers to the name.
    /// </summary>
    static readonly Func<ScenarioContext, string, GameObject> ButtonObject = static (ctx, name) => ctx.FindButton(name)?.GameObject;

    static string Click(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 1) return $"click needs one button name, found '{string.Join(' ', a)}'";
        var name = a[0];
        var buttons = ctx.FindButtons(name);
        if (buttons.Count == 0) return $"no button named '{name}'";
        // The list is sorted by rank, so if this one is hidden, so are the rest; if it is active
        // but not interactable, no match is both.
        var b = buttons[0];
        if (!b.IsActiveAndEnabled) return $"button '{name}' ({b.GameObject.Path}) is hidden";
        if (!b.Interactable) return $"button '{name}' ({b.GameObject.Path}) is not interactable";
        if (ScreenCover.Covered) return $"button '{name}' can't be clicked: a full-screen ad covers the screen";
        return b.Click() ? null : $"button '{name}' did not take the click";
    }


    static (bool, string) ExpectInteractable(ScenarioContext ctx, string[] a, bool want)
    {
        if (a.Length != 1) return (false, "needs one button name");
        var b = ctx.FindButton(a[0]);
        // Only the Interactable flag is compared, so a hidden button can still satisfy
        // "interactable".
        if (b != null) return (b.Interactable == want, b.Interactable ? $"'{b.GameObject.Path}' is interactable" : $"'{b.GameObject.Path}' is not interactable");
        var go = ctx.FindObject(a[0]);
        var slider = go?.GetComponent<Slider>();
        if (slider != null) return (slider.Interactable == want, slider.Interactable ? "the slider is interactable" : "the slider is not interactable");
        // A missing target fails both forms, so "not-interactable" does not pass on a misspelt
        // name.
        return (false, go == null ? $"no button named '{a[0]}'" : $"'{go.Path}' is not a button");
    }

    static (bool, string) ExpectText(ScenarioContext ctx, string[] a)
    {
        if (a.Length < 1) return (false, "expect text needs NAME VALUE");
        var want = ctx.Rest(1);
        var objs = ctx.FindObjects(a[0]);
        if (objs.Count == 0) return (false, $"no object named '{a[0]}'");
        Text label = null;
        foreach (var o in objs)
        {
            // An object's own label wins over one in its children, and inactive children count
            // too. The first object that yields a label decides the result.
            label = o.GetComponent<Text>() ?? o.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) break;
        }
        if (label == null) return (false, $"'{objs[0].Path}' has no text label");
        // The match is exact, including case and spaces.
        return (label.Content == want, $"\"{label.Content}\"");
    }

}
