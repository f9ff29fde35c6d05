using Platform.Core;
using Platform.Rendering.Ui;

namespace WreckingHour.Shell;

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
        // Behind a dialog the menu stands still (in the window's held picture); it breathes on from the same
        // size once the dialog goes.
        if (_rect == null || UiPainter.BehindDimmer(GameObject)) return;
        _t += Time.UnscaledDeltaTime;
        _rect.Size = _size * (1f + Amount * MathF.Sin(_t / Period * MathF.Tau));
    }
}
