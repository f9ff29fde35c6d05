using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Platform.Rendering.Ui;

/// <summary>
/// A clickable widget. Not interactable: drawn greyed and ignores clicks. Hover and pressed states are
/// set by the input layer.
/// </summary>
public sealed class Button : Widget
{
    public bool Interactable = true;
    public readonly ClickEvent OnClick = new();
    public Color NormalColor = Color.White;
    public Color HoverColor = new(1.08f, 1.08f, 1.08f);
    public Color PressedColor = new(0.8f, 0.8f, 0.8f);
    public Color DisabledColor = new(0.55f, 0.55f, 0.55f, 0.8f);

    /// <summary>Set by the input layer each frame.</summary>
    public bool Hovered, Pressed, Focused;

    /// <summary>The screen's main button: the first Tab (or arrow) lands here when it can be reached.</summary>
    public bool FocusFirst;

    /// <summary>The image the button tints (its own object's image).</summary>
    public Image TargetImage => GetComponent<Image>();

    /// <summary>Press the button as a player would: nothing happens unless it is active and interactable.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return false;
        Platform.Audio.Sfx.PlayClick();
        OnClick.Invoke();
        return true;
    }

    /// <summary>Names a scenario may use for this button: its object name and its bound operations.</summary>
    public bool Answers(string name) => Name == name || OnClick.HasLabel(name);
}
