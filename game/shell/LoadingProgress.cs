using Platform.Core;
using Platform.Rendering.Ui;

namespace WreckingHour.Shell;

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

    static readonly string[] Captions = { "LOADING.", "LOADING..", "LOADING..." };

    protected override void OnEnable()
    {
        _t = 0f;
        if (bar != null) bar.FillAmount = 0f;
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (bar != null) bar.FillAmount = 1f - MathF.Exp(-_t / Pace);
        if (caption != null) caption.Content = Captions[(int)(_t * 2.5f) % 3];
    }
}
