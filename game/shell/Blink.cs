using Platform.Core;
using Platform.Rendering.Ui;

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
