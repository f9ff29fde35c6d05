using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Kit;
using Platform.Physics;
using Platform.Rendering;
using Platform.Rendering.Ui;
using static Platform.Rendering.Shapes2D;
using Physics = Platform.Physics.Physics;

namespace WreckingHour.Level;

/// <summary>
/// Shows what the crosshair is on: the breakable there gets corner brackets round it and, under the
/// crosshair, its name and what it is worth. A new player learns at a glance which props pay and which are
/// only the street.
/// </summary>
public sealed class TargetHighlight : Component
{
    /// <summary>How far the crosshair's breakable is looked for, metres.</summary>
    public float range = 120f;

    /// <summary>The unbroken breakable under the crosshair, or null.</summary>
    public BreakableObject target;
    /// <summary>What the readout under the crosshair says, e.g. "+250  GLASS PANE"; empty with no target.</summary>
    public string label = "";

    readonly GuiStyle _style = new() { Alignment = TextAlign.Top, TextColor = new Color(1f, 0.86f, 0.3f), Backing = new Color(0.05f, 0.07f, 0.1f, 0.7f) };
    BreakableObject _labelled;
    int _labelledScore;
    // The target's box, found once when the crosshair comes onto it: it stands still.
    Bounds _box;
    bool _hasBox;
    IDisposable _hook;

    protected override void OnEnable() => _hook = Overlay.Add(40, DrawBrackets);
    protected override void OnDisable() { _hook?.Dispose(); _hook = null; target = null; label = ""; }

    protected override void Update()
    {
        target = Pick();
        if (target == null) { label = ""; _labelled = null; return; }
        // Made afresh only when the target or its worth changes, not every frame.
        if (target != _labelled || target.score != _labelledScore)
        {
            if (target != _labelled) _hasBox = target.SolidBounds(out _box);
            _labelled = target;
            _labelledScore = target.score;
            label = string.Create(CultureInfo.InvariantCulture, $"+{target.score}  {KindName(target.GameObject.Name)}");
        }
    }

    /// <summary>What a breakable is called on screen: its object's name without the level's running number ("glass pane 3").</summary>
    public static string KindName(string objectName) => objectName.TrimEnd().TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9').TrimEnd().ToUpperInvariant();

    BreakableObject Pick()
    {
        var cam = Camera.Main;
        if (cam == null || InputMap.menuOpen) return null;
        var ray = cam.CenterRay();
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, range, KitLayers.ShotMask, QueryTriggerInteraction.Ignore)) return null;
        var b = hit.Collider.GetComponentInParent<BreakableObject>();
        return b != null && !b.broken && b.IsActiveAndEnabled ? b : null;
    }

    protected override void OnGUI()
    {
        if (target == null || label.Length == 0) return;
        int w = Screen.Width, h = Screen.Height;
        _style.FontSize = Math.Max(18, h * 32 / 1000);
        // Above the crosshair: below it the weapon in hand would cover it.
        Gui.Label(new Rect(w / 2f - 300, h / 2f - h * 0.05f - _style.FontSize * 1.3f, 600, _style.FontSize * 1.3f), label, _style);
    }

    /// <summary>Corner brackets round the target's box as the camera sees it.</summary>
    void DrawBrackets()
    {
        var cam = Camera.Main;
        if (cam == null || target == null || target.IsDestroyed || target != _labelled || !_hasBox) return;
        var b = _box;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = b.Center + new Vector3((i & 1) == 0 ? -b.Extents.X : b.Extents.X, (i & 2) == 0 ? -b.Extents.Y : b.Extents.Y, (i & 4) == 0 ? -b.Extents.Z : b.Extents.Z);
            var s = cam.WorldToScreenPoint(corner);
            if (s.Z <= 0.05f) return; // a corner behind the eye: the box fills the view, no frame to draw
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        float pad = 6f, len = MathF.Max(10f, MathF.Min(maxX - minX, maxY - minY) * 0.25f), thick = MathF.Max(3f, Screen.Height / 300f);
        var c = new Color(1f, 0.86f, 0.3f, 0.95f);
        var shade = new Color(0f, 0f, 0f, 0.5f);
        minX -= pad; minY -= pad; maxX += pad; maxY += pad;
        foreach (var (x, y, dx, dy) in new[] { (minX, minY, 1f, 1f), (maxX, minY, -1f, 1f), (minX, maxY, 1f, -1f), (maxX, maxY, -1f, -1f) })
        {
            var p = new Vector2(x, y);
            DrawLineEx(p + new Vector2(1, 1), p + new Vector2(dx * len + 1, 1), thick + 2, shade);
            DrawLineEx(p + new Vector2(1, 1), p + new Vector2(1, dy * len + 1), thick + 2, shade);
            DrawLineEx(p, p + new Vector2(dx * len, 0), thick, c);
            DrawLineEx(p, p + new Vector2(0, dy * len), thick, c);
        }
    }
}
