using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Platform.Rendering.Ui;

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
