/*
 * Keeps a range and a value: both bound setters end by reassigning Value, whose setter clamps and
 * optionally rounds, and UiInput writes Value while dragging.
 */
using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Platform.Rendering.Ui;

/// <summary>A value bar between a minimum and a maximum; the value is always kept within them.</summary>
public sealed class Slider : Widget
{
    float _min, _max = 1f, _value;
    public bool WholeNumbers;
    public Color FillColor = new(1f, 0.75f, 0.1f);
    public bool Interactable = true;

    /// <summary>
    /// A minimum above the maximum pulls it along: 5 set on 0..1 gives 5..5.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; if (_max < _min) _max = _min; Value = _value; } }
    public float MaxValue { get => _max; set { _max = value; if (_min > _max) _min = _max; Value = _value; } }

    public float Value
    {
        get => _value;
        set
        {
            // NaN falls back to the minimum.
            float v = float.IsNaN(value) ? _min : Mathf.Clamp(value, _min, _max);
            _value = WholeNumbers ? MathF.Round(v) : v;
        }
    }

    /// <summary>
    /// An empty range gives 0, avoiding division by zero.
    /// </summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;
}
