using Platform.Core;
using Platform.Kit;

namespace WreckingHour.Bot;

/// <summary>The bot's hands: plugged into the player's <see cref="InputMap"/>, it fills each frame's input.</summary>
public sealed class BotPlayerInput : IPlayerInputSource
{
    public readonly BotBrain Brain = new();
    public readonly BotWorld World = new();
    readonly BotView _view = new();
    readonly GameObject _player;
    /// <summary>Stand still and never fire: the control run a level must not be won by.</summary>
    public bool Idle;
    public int FramesDriven { get; private set; }

    public BotPlayerInput(GameObject player) { _player = player; }

    public void Fill(ref PlayerInputFrame frame)
    {
        FramesDriven++;
        if (Idle || _player == null || _player.IsDestroyed)
        {
            frame = default;
            frame.selectWeapon = -1;
            return;
        }
        if (!World.Look(_view, _player, Brain.TargetId)) { frame = default; frame.selectWeapon = -1; return; }
        Brain.Decide(_view, ref frame);
    }
}
