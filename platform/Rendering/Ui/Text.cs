using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Platform.Rendering.Ui;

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
