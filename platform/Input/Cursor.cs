using System.Numerics;
using Platform.Core;

namespace Platform.Input;

/// <summary>The pointer cursor: shown or hidden, free or locked to the window (relative motion only).</summary>
public static class Cursor
{
    public static bool Visible { get => S.Visible; set => S.Visible = value; }
    public static bool Locked { get => S.Locked; set => S.Locked = value; }

    sealed class State { public bool Visible = true, Locked; }
    static State S => Engine.LocalOfCurrent<State>();
}
