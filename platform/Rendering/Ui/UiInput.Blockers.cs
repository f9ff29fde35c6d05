using System.Numerics;
using Platform.Core;

namespace Platform.Rendering.Ui;

public static partial class UiInput
{
    static List<Func<Vector2, bool>> _blockers => UiState.Current.Blockers;

    /// <summary>
    /// Let something drawn over the widgets outside the widget tree (a banner ad in the overlay pass) claim
    /// parts of the window. <paramref name="hitTest"/> gets the pointer in window pixels and says whether
    /// that point is its own; a claimed point reaches no widget and no game object (the pointer counts as
    /// over a widget), so the press is left to whoever claimed it. Cleared when a new engine starts.
    /// </summary>
    public static void AddBlocker(Func<Vector2, bool> hitTest)
    {
        ArgumentNullException.ThrowIfNull(hitTest);
        if (!_blockers.Contains(hitTest)) _blockers.Add(hitTest);
    }

    /// <summary>Stop a blocker claiming anything. False when it was not registered.</summary>
    public static bool RemoveBlocker(Func<Vector2, bool> hitTest) => _blockers.Remove(hitTest);

    /// <summary>Whether a registered blocker claims <paramref name="windowPoint"/>.</summary>
    public static bool ClaimedByBlocker(Vector2 windowPoint)
    {
        var blockers = _blockers;
        for (int i = 0; i < blockers.Count; i++)
            if (blockers[i](windowPoint)) return true;
        return false;
    }
}
