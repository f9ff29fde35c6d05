using System.Numerics;
using Platform.Core;

namespace Platform.Rendering.Ui;
using Input = Platform.Input.Input;

/// <summary>
/// Pointer and keyboard handling of widgets: hover, press, click on release inside, focus navigation,
/// and whether the pointer is over a widget (in which case the world behind gets no press).
/// </summary>
public static partial class UiInput
{
    /// <summary>The pointer is over a widget that stops input (or the screen is covered).</summary>
    public static bool PointerOverWidget { get => UiState.Current.PointerOverWidget; private set => UiState.Current.PointerOverWidget = value; }
    public static Button HoveredButton { get => UiState.Current.HoveredButton; private set => UiState.Current.HoveredButton = value; }
    public static Button PressedButton { get => UiState.Current.PressedButton; private set => UiState.Current.PressedButton = value; }
    public static Button FocusedButton { get => UiState.Current.FocusedButton; private set => UiState.Current.FocusedButton = value; }
    public static Slider DraggedSlider { get => UiState.Current.DraggedSlider; private set => UiState.Current.DraggedSlider = value; }

    static Vector2 _lastPointer { get => UiState.Current.LastPointer; set => UiState.Current.LastPointer = value; }

    /// <summary>Move keyboard/gamepad focus to a button (null clears it).</summary>
    public static void Focus(Button b)
    {
        if (FocusedButton != null) FocusedButton.Focused = false;
        FocusedButton = b;
        if (b != null) b.Focused = true;
    }

    /// <summary>One frame of widget input; called by the input system after the device state moved on.</summary>
    public static void Update()
    {
        UiLayout.EnsureCurrent();
        bool covered = ScreenCover.Covered;
        var pointer = UiLayout.ToReference(Input.MousePosition);

        // What is under the pointer: topmost blocking widget.
        Button hitButton = null;
        Slider hitSlider = null;
        bool over = false;
        if (!covered && !Cursor.Locked && ClaimedByBlocker(Input.MousePosition))
        {
            // Something drawn over the widgets (a banner ad) has this point: it takes the press itself.
            over = true;
        }
        else if (!covered && !Cursor.Locked)
        {
            var vis = UiLayout.Visible;
            for (int i = vis.Count - 1; i >= 0; i--)
            {
                var e = vis[i];
                if (!e.Rect.Contains(pointer) || !Blocks(e.Go)) continue;
                over = true;
                hitButton = FindButton(e.Go);
                hitSlider = e.Go.GetComponent<Slider>();
                break;
            }
        }
        PointerOverWidget = over || covered;

        if (HoveredButton != null && HoveredButton != hitButton) HoveredButton.Hovered = false;
        HoveredButton = hitButton != null && hitButton.Interactable && hitButton.IsActiveAndEnabled ? hitButton : null;
        if (HoveredButton != null) HoveredButton.Hovered = true;

        if (covered)
        {
            CancelPress();
            return;
        }

        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            CancelPress();
            if (HoveredButton != null) { PressedButton = HoveredButton; PressedButton.Pressed = true; }
            if (hitSlider != null && hitSlider.Interactable && hitSlider.IsActiveAndEnabled) DraggedSlider = hitSlider;
            if (FocusedButton != null && FocusedButton != HoveredButton) Focus(null);
        }
        if (DraggedSlider != null)
        {
            if (Input.GetMouseButton(MouseButton.Left) && DraggedSlider.IsActiveAndEnabled)
            {
                var r = DraggedSlider.Rect?.Computed ?? default;
                if (r.W > 0) DraggedSlider.Value = DraggedSlider.MinValue + Mathf.Clamp01((pointer.X - r.X) / r.W) * (DraggedSlider.MaxValue - DraggedSlider.MinValue);
            }
            else DraggedSlider = null;
        }
        if (PressedButton != null)
        {
            PressedButton.Pressed = PressedButton == hitButton;
            if (Input.GetMouseButtonUp(MouseButton.Left))
            {
                var b = PressedButton;
                CancelPress();
                // Click on release inside the same button, as players expect; dragging off cancels.
                if (b == hitButton && b.IsActiveAndEnabled && b.Interactable) b.Click();
            }
            else if (!PressedButton.IsActiveAndEnabled || !PressedButton.Interactable) CancelPress();
        }

        if (Input.MousePosition != _lastPointer && FocusedButton != null && hitButton != null) Focus(null);
        _lastPointer = Input.MousePosition;
        Navigate();
    }

    static void CancelPress()
    {
        if (PressedButton != null) PressedButton.Pressed = false;
        PressedButton = null;
    }

    static bool Blocks(GameObject go)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Widget w && w.Enabled && w.BlocksInput) return true;
        return false;
    }

    static Button FindButton(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b != null && b.Enabled) return b;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    // ---------- keyboard and gamepad focus ----------
    static readonly List<(Button b, Rect r)> _candidates = new();

    static void Navigate()
    {
        if (FocusedButton != null && (!FocusedButton.IsActiveAndEnabled || !FocusedButton.Interactable || !ReachableNow(FocusedButton)))
            Focus(null);

        bool tab = Input.GetKeyDown(Key.Tab);
        bool back = tab && (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift));
        Vector2 dir = Vector2.Zero;
        if (Input.GetPadButtonDown(PadButton.DpadUp)) dir = new(0, -1);
        else if (Input.GetPadButtonDown(PadButton.DpadDown)) dir = new(0, 1);
        else if (Input.GetPadButtonDown(PadButton.DpadLeft)) dir = new(-1, 0);
        else if (Input.GetPadButtonDown(PadButton.DpadRight)) dir = new(1, 0);
        else if (FocusedButton != null)
        {
            // Arrow keys move focus only once keyboard navigation has started, so they stay movement keys in play.
            if (Input.GetKeyDown(Key.Up)) dir = new(0, -1);
            else if (Input.GetKeyDown(Key.Down)) dir = new(0, 1);
            else if (Input.GetKeyDown(Key.Left)) dir = new(-1, 0);
            else if (Input.GetKeyDown(Key.Right)) dir = new(1, 0);
        }

        if (tab || dir != Vector2.Zero)
        {
            Collect();
            if (_candidates.Count == 0) return;
            if (FocusedButton == null) { Focus(FirstFocus(back)); return; }
            int cur = _candidates.FindIndex(c => c.b == FocusedButton);
            if (tab)
            {
                int n = _candidates.Count;
                Focus(_candidates[((cur < 0 ? 0 : cur) + (back ? n - 1 : 1)) % n].b);
                return;
            }
            var from = cur >= 0 ? _candidates[cur].r.Center : Vector2.Zero;
            Button best = null; float bestScore = float.MaxValue;
            foreach (var (b, r) in _candidates)
            {
                if (b == FocusedButton) continue;
                var d = r.Center - from;
                float along = Vector2.Dot(d, dir);
                if (along <= 1f) continue;
                float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
                float score = along + across * 2f;
                if (score < bestScore) { bestScore = score; best = b; }
            }
            if (best != null) Focus(best);
        }

        if (FocusedButton != null && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetPadButtonDown(PadButton.FaceDown)))
            FocusedButton.Click();
    }

    /// <summary>Where focus starts: the screen's main button if it has one in reach, else the first (or, going back, the last).</summary>
    static Button FirstFocus(bool back)
    {
        foreach (var (b, _) in _candidates)
            if (b.FocusFirst) return b;
        return _candidates[back ? _candidates.Count - 1 : 0].b;
    }

    static void Collect()
    {
        _candidates.Clear();
        foreach (var e in UiLayout.Visible)
        {
            var b = e.Go.GetComponent<Button>();
            // Only what a click could reach: not the buttons behind an open dialog or panel.
            if (b != null && b.IsActiveAndEnabled && b.Interactable && Reachable(b, e.Rect)) _candidates.Add((b, e.Rect));
        }
        // Reading order: top to bottom, then left to right.
        _candidates.Sort(static (a, b) => MathF.Abs(a.r.Y - b.r.Y) > 8 ? a.r.Y.CompareTo(b.r.Y) : a.r.X.CompareTo(b.r.X));
    }

    static bool IsVisible(Button b)
    {
        foreach (var e in UiLayout.Visible) if (e.Go == b.GameObject) return true;
        return false;
    }
}
