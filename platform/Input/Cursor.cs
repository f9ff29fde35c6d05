using System.Numerics;
using Platform.Core;

namespace Platform.Input;

/// <summary>The pointer cursor: shown or hidden, free or locked to the window (relative motion only).</summary>
public static class Cursor
{
    public static bool Visible = true;
    public static bool Locked;

    [ResetOnEngineStart]
    static void Reset() { Visible = true; Locked = false; }
}
