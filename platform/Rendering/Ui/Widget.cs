using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Platform.Rendering.Ui;

/// <summary>Common part of everything drawn on a canvas.</summary>
public abstract class Widget : Component
{
    public Color Color = Color.White;
    /// <summary>Whether the widget stops clicks from reaching things behind it.</summary>
    public bool BlocksInput = true;

    public UiRect Rect => GetComponent<UiRect>();
}
