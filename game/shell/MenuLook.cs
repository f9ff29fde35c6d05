using Platform.Core;
using Platform.UI;

namespace WreckingHour.Shell;

/// <summary>Fades a caption in and out, for "LOADING..." while the player waits.</summary>
public sealed class Blink : Component
{
    public float Period = 1.2f;
    Text _text;
    float _t;

    protected override void Start() => _text = GetComponent<Text>();

    protected override void Update()
    {
        if (_text == null) return;
        _t += Time.UnscaledDeltaTime;
        float a = 0.45f + 0.55f * (0.5f + 0.5f * MathF.Cos(_t / Period * MathF.Tau));
        _text.Color = _text.Color.WithAlpha(a);
    }
}

/// <summary>Breathes a widget's size up and down, to draw the eye to a tap-to-start.</summary>
public sealed class Pulse : Component
{
    public float Amount = 0.06f;
    public float Period = 1.1f;
    UiRect _rect;
    System.Numerics.Vector2 _size;
    float _t;

    protected override void Start()
    {
        _rect = GetComponent<UiRect>();
        if (_rect != null) _size = _rect.Size;
    }

    protected override void Update()
    {
        if (_rect == null) return;
        _t += Time.UnscaledDeltaTime;
        _rect.Size = _size * (1f + Amount * MathF.Sin(_t / Period * MathF.Tau));
    }
}

/// <summary>
/// The moving part of a loading panel: a bar that races ahead and then creeps towards full, and a
/// caption whose dots count up, restarted each time the panel is shown.
/// </summary>
public sealed class LoadingProgress : Component
{
    public Image bar;
    public Text caption;
    /// <summary>Seconds in which the bar covers about two thirds of its way.</summary>
    public float Pace = 1.6f;
    float _t;

    protected override void OnEnable()
    {
        _t = 0f;
        if (bar != null) bar.FillAmount = 0f;
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (bar != null) bar.FillAmount = 1f - MathF.Exp(-_t / Pace);
        if (caption != null) caption.Content = "LOADING" + new string('.', 1 + (int)(_t * 2.5f) % 3);
    }
}

/// <summary>
/// A level badge: shows its number while unlocked and a padlock while locked, following the button's
/// interactable flag (which only the menu's unlock step changes).
/// </summary>
public sealed class LevelBadge : Component
{
    public Button button;
    public GameObject number;
    public GameObject padlock;

    protected override void Start() => Follow();
    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (button == null) return;
        bool open = button.Interactable;
        if (number != null && number.ActiveSelf != open) number.SetActive(open);
        if (padlock != null && padlock.ActiveSelf == open) padlock.SetActive(!open);
    }
}

/// <summary>A camera that circles a point slowly, looking at it: the moving city behind the menus.</summary>
public sealed class CameraOrbit : Component
{
    public System.Numerics.Vector3 Centre;
    public float Radius = 60f, Height = 30f, LookHeight = 5f;
    public float DegreesPerSecond = 2f;
    /// <summary>Where on the circle it starts, degrees.</summary>
    public float Angle = 35f;

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        // Real time: the menu sets the time scale, and the city should not stop behind a paused ad.
        Angle += DegreesPerSecond * Time.UnscaledDeltaTime;
        Place();
    }

    void Place()
    {
        float a = Angle * MathF.PI / 180f;
        var pos = Centre + new System.Numerics.Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.Position = pos;
        Transform.LookAt(Centre + new System.Numerics.Vector3(0, LookHeight, 0));
    }
}
