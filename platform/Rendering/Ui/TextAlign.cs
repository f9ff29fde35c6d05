/*
 * Nine text anchors, row by row; GuiStyle starts at TopLeft, Text at Center.
 */
using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Platform.Rendering.Ui;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
