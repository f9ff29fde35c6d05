using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Kit;

namespace Platform.Tests.Kit;

/// <summary>The pointer while the game holds it: motion turns the view from the first frame of play.</summary>
public class CursorCaptureTests
{
    [Theory]
    [InlineData(1)]   // the frame the game runs again
    [InlineData(3)]
    public void The_first_mouse_move_after_un_pausing_turns_the_view(int framesAfter)
    {
        using var k = new KitRig();
        k.Rig.Input.source = null;   // the devices, as a player plays
        k.Engine.AddSystem(new Platform.Host.InputSystem());
        k.Frames(10);
        Assert.True(Cursor.Locked, "playing, the cursor is the game's");
        Time.TimeScale = 0f;
        k.Frames(5);
        Assert.False(Cursor.Locked, "paused, the cursor is free for the menu");
        // Paused, motion does not turn the view.
        Platform.Input.Input.MoveMouse(new Vector2(40, 0));
        k.Frames(1);
        Assert.Equal(0f, k.Rig.Input.frame.look.X);
        Time.TimeScale = 1f;
        k.Frames(framesAfter - 1);
        Platform.Input.Input.MoveMouse(new Vector2(40, 0));
        k.Frames(1);
        Assert.True(k.Rig.Input.frame.look.X > 0f, $"the move {framesAfter} frame(s) after un-pausing was lost (look {k.Rig.Input.frame.look})");
    }
}
