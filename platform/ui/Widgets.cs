using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// A picture for an image or a button: either a named procedural sprite the renderer knows how to draw
/// (icons, panels, level badges) or a plain tint. Sprites are compared by reference.
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    /// <summary>Key of the procedural painter that draws it (see the renderer's sprite painters).</summary>
    public string Painter { get; }
    public Color Tint { get; }

    public Sprite(string name, string painter = null, Color? tint = null)
    {
        Name = name;
        Painter = painter ?? name;
        Tint = tint ?? Color.White;
    }

    public override string ToString() => Name;
}

/// <summary>
/// Placement of a widget inside its parent widget's rectangle, in reference pixels of a 1920x1080 canvas.
/// Anchors are fractions of the parent rectangle, (0,0) at its top-left and y growing down, as on screens.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// <summary>Pivot inside the widget's own rectangle, (0,0) top-left.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, reference pixels, y down.</summary>
    public Vector2 Position;
    /// <summary>Size added to the anchors' span, reference pixels.</summary>
    public Vector2 Size = new(100, 100);

    /// <summary>Rectangle in reference pixels, computed by the layout pass (x, y top-left, w, h).</summary>
    public Rect Computed;

    public UiRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        Position = Vector2.Zero; Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    public UiRect At(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor; Pivot = anchor; Position = position; Size = size;
        return this;
    }

    /// <summary>Lay out this rectangle inside <paramref name="parent"/>.</summary>
    public Rect Layout(Rect parent)
    {
        float x0 = parent.X + parent.W * AnchorMin.X, x1 = parent.X + parent.W * AnchorMax.X;
        float y0 = parent.Y + parent.H * AnchorMin.Y, y1 = parent.Y + parent.H * AnchorMax.Y;
        float w = (x1 - x0) + Size.X, h = (y1 - y0) + Size.Y;
        float ax = x0 + (x1 - x0) * Pivot.X, ay = y0 + (y1 - y0) * Pivot.Y;
        Computed = new Rect(ax + Position.X - w * Pivot.X, ay + Position.Y - h * Pivot.Y, w, h);
        return Computed;
    }
}

public readonly record struct Rect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
}

/// <summary>Root of a widget tree; everything below it is laid out on a 1920x1080 reference canvas.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920, ReferenceHeight = 1080;
    /// <summary>Higher draws on top and gets clicks first.</summary>
    public int SortOrder;

    // Live canvases, so the layout pass does not search the scene every frame.
    internal static readonly List<Canvas> Live = new();
    internal int _liveSeq;
    static int _seq;

    protected internal override void OnEnable() { if (!Live.Contains(this)) { _liveSeq = ++_seq; Live.Add(this); } }
    protected internal override void OnDisable() => Live.Remove(this);
    protected internal override void OnDestroy() => Live.Remove(this);

    [ResetOnEngineStart]
    static void ResetLive() { Live.Clear(); _seq = 0; }
}

/// <summary>Common part of everything drawn on a canvas.</summary>
public abstract class Widget : Component
{
    public Color Color = Color.White;
    /// <summary>Whether the widget stops clicks from reaching things behind it.</summary>
    public bool BlocksInput = true;

    public UiRect Rect => GetComponent<UiRect>();
}

/// <summary>A picture: sprite, tint, and a fill amount for progress bars.</summary>
public sealed class Image : Widget
{
    public enum FillKind { None, Horizontal, Vertical, Radial }

    public Sprite Sprite;
    public FillKind Fill = FillKind.None;
    float _fillAmount = 1f;
    /// <summary>Corner rounding in reference pixels for panels and buttons.</summary>
    public float CornerRadius;

    /// <summary>How much of the image shows, 0 to 1; values outside are capped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text label.</summary>
public sealed class Text : Widget
{
    public string Content = "";
    public float FontSize = 36;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    /// <summary>Dark outline behind light text, for readability over 3D.</summary>
    public bool Shadow = true;

    public Text() { BlocksInput = false; }
}

/// <summary>A value bar between a minimum and a maximum; the value is always kept within them.</summary>
public sealed class Slider : Widget
{
    float _min, _max = 1f, _value;
    public bool WholeNumbers;
    public Color FillColor = new(1f, 0.75f, 0.1f);
    public bool Interactable = true;

    public float MinValue { get => _min; set { _min = value; if (_max < _min) _max = _min; Value = _value; } }
    public float MaxValue { get => _max; set { _max = value; if (_min > _max) _min = _max; Value = _value; } }

    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? _min : Mathf.Clamp(value, _min, _max);
            _value = WholeNumbers ? MathF.Round(v) : v;
        }
    }

    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;
}

/// <summary>
/// What a button does when clicked: a bound operation (target component, method name, optional argument)
/// and/or plain listeners. The bound operation's label ("activePanel:play", "SoundsFtn") is how scenario
/// scripts find a button that has no distinctive name.
/// </summary>
public sealed class ClickEvent
{
    readonly List<(Action call, string label)> _calls = new();

    public IEnumerable<string> Labels => _calls.Select(c => c.label).Where(l => l != null);

    /// <summary>Bind to target.method(arg). The method is looked up now, so a typo fails at build time.</summary>
    public ClickEvent Bind(Component target, string method, object arg = null)
    {
        var mi = FindMethod(target.GetType(), method, arg != null)
            ?? throw new ArgumentException($"{target.GetType().Name} has no method '{method}' taking {(arg == null ? "no argument" : "one argument")}.");
        object[] args = arg == null ? Array.Empty<object>() : new[] { ConvertArg(arg, mi.GetParameters()[0].ParameterType) };
        _calls.Add((() => mi.Invoke(target, args), arg == null ? method : $"{method}:{arg}"));
        return this;
    }

    public ClickEvent Add(Action call, string label = null)
    {
        _calls.Add((call, label));
        return this;
    }

    public void RemoveAll() => _calls.Clear();

    public void Invoke()
    {
        foreach (var (call, label) in _calls.ToArray())
        {
            try { call(); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"button '{label}'"); }
            catch (Exception ex) { Log.Exception(ex, $"button '{label}'"); }
        }
    }

    static MethodInfo FindMethod(Type t, string name, bool oneArg)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.GetParameters().Length == (oneArg ? 1 : 0)) return m;
        return null;
    }

    static object ConvertArg(object arg, Type to)
    {
        if (to.IsInstanceOfType(arg)) return arg;
        if (to.IsEnum) return arg is string s ? Enum.Parse(to, s) : Enum.ToObject(to, arg);
        return Convert.ChangeType(arg, to, System.Globalization.CultureInfo.InvariantCulture);
    }
}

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
    public bool Answers(string name) => Name == name || OnClick.Labels.Contains(name);
}
