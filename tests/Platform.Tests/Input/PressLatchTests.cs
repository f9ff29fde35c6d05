using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Platform.Rendering.Ui;

namespace Platform.Tests.Input;
using Input = Platform.Input.Input;

/// <summary>
/// A press the device reports between two frames counts once, however short: the window latches it into
/// the frame's device sample even when the key or button was already let go when the frame looked.
/// </summary>
public class PressLatchTests
{
    [Fact]
    public void A_press_and_release_between_two_frames_is_one_key_tap_and_one_button_click()
    {
        using var e = HeadlessEngine.Create();
        var canvas = new GameObject("canvas").AddComponent<Canvas>().GameObject;
        var go = new GameObject("target");
        go.Transform.SetParent(canvas.Transform, false);
        go.AddComponent<UiRect>().At(new Vector2(0, 0), Vector2.Zero, new Vector2(400, 300));
        go.AddComponent<Image>();
        int clicks = 0;
        go.AddComponent<Button>().OnClick.Add(() => clicks++);

        var sample = new DeviceSample { MousePosition = new Vector2(100, 100) };
        InputSystem.Device = sample;
        e.Tick();
        e.Tick();

        // Frame 1: the device saw Space and the left button go down and up again since the last frame.
        sample.Clear();
        sample.LatchKeyPress((int)Key.Space);
        sample.LatchMousePress((int)MouseButton.Left);
        e.Tick();
        Assert.True(Input.GetKeyDown(Key.Space), "the key tap was lost");
        Assert.True(Input.GetMouseButtonDown(MouseButton.Left), "the click was lost");
        Assert.Equal(0, clicks);

        // Frame 2: nothing held any more: the tap ends and the button's click lands, once.
        sample.Clear();
        e.Tick();
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.True(Input.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal(1, clicks);
        e.Tick();
        Assert.False(Input.GetKey(Key.Space) || Input.GetMouseButton(MouseButton.Left));
        Assert.Equal(1, clicks);

        // A press reported while the key is held anyway changes nothing: still one down edge.
        sample.Keys[(int)Key.W] = true;
        e.Tick();
        sample.LatchKeyPress((int)Key.W);
        e.Tick();
        Assert.True(Input.GetKey(Key.W) && !Input.GetKeyDown(Key.W));

        // Out-of-range codes from a device are ignored.
        sample.LatchKeyPress(-1); sample.LatchKeyPress(Input.KeyCount); sample.LatchMousePress(7);
        e.Tick();
        InputSystem.Device = null;
    }
}
