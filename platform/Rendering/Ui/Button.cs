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

    // The live ones are kept, so finding what could be pressed does not search the scene every frame.
    protected override void OnEnable() => UiState.Current.LiveButtons.Add(this);
    protected override void OnDisable() => UiState.Current.LiveButtons.Remove(this);

    /// <summary>
    /// Every button that is switched on (enabled, on an active object) into <paramref name="into"/>, in
    /// the order of their objects in the engine's object list.
    /// </summary>
    public static void CollectLive(List<Button> into)
    {
        into.Clear();
        into.AddRange(UiState.Current.LiveButtons);
        // A handful, mostly in order already: an insertion sort, no comparer.
        for (int i = 1; i < into.Count; i++)
        {
            var b = into[i];
            long key = b.GameObject.Serial;
            int j = i - 1;
            while (j >= 0 && into[j].GameObject.Serial > key) { into[j + 1] = into[j]; j--; }
            into[j + 1] = b;
        }
    }

    /// <summary>Names a scenario may use for this button: its object name and its bound operations.</summary>
    public bool Answers(string name) => Name == name || OnClick.HasLabel(name);
}
