using System.Numerics;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering;
using Platform.Rendering.Ui;

namespace WreckingHour.Npc;

public partial class AI
{
    /// <summary>How far behind the player, and how far to its side, a follower keeps.</summary>
    public float followBehind = 2.2f, followAside = 1.6f;
    /// <summary>
    /// The same in third person: the view then looks on from behind the player's shoulder, and a follower
    /// behind the player would stand large in the foreground; it keeps level with the player instead, on
    /// the side away from the camera.
    /// </summary>
    public float followBehindThirdPerson = 0.4f, followAsideThirdPerson = 2.2f;
    /// <summary>Within this distance of the line the player aims along, a follower is in the way and steps aside.</summary>
    public float firingLineClearance = 1.3f;
    /// <summary>What the last F said to this companion ("FOLLOW" or "STAY"), shown over its head for a moment.</summary>
    public string commandLabel;
    public float commandLabelTime = -100f;
    const float CommandLabelSeconds = 1.6f;

    /// <summary>The way the player looks, level (the player's facing when there is no view).</summary>
    Vector3 PlayerAimFlat()
    {
        var view = PlayerCamera.Main;
        var f = view != null ? view.Transform.Forward : playerTransform.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    /// <summary>
    /// Where a follower keeps: behind the player and to the side it is on already, so it never walks into
    /// the line the player shoots along (on the walkable area; the player's own spot when there is none near).
    /// </summary>
    public Vector3 FollowSlot()
    {
        var p = playerTransform.Position;
        var fwd = PlayerAimFlat();
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float side = Vector3.Dot(myTransform.Position - p, right) >= 0f ? 1f : -1f;
        float behind = followBehind, aside = followAside;
        var view = PlayerCamera.Main;
        if (view != null && view.thirdPersonActive)
        {
            side = Vector3.Dot(view.Transform.Position - p, right) >= 0f ? -1f : 1f;
            behind = followBehindThirdPerson;
            aside = followAsideThirdPerson;
        }
        var want = p - fwd * behind + right * (side * aside);
        return NavMesh.SamplePosition(want, out var spot, 2f) ? spot : p;
    }

    /// <summary>
    /// The player aims this way (aiming down the sights or firing, not just looking about, so a companion
    /// still lets itself be looked at and told with F): the follower stands ahead of the view, near the line of fire.
    /// </summary>
    public bool InFiringLine()
    {
        var view = PlayerCamera.Main;
        if (view == null || playerTransform == null) return false;
        var input = playerObj?.GetComponent<InputMap>();
        var vitals = playerObj?.GetComponent<PlayerVitals>();
        bool aiming = (vitals != null && vitals.zoomed) || (input != null && (input.frame.aimHeld || input.frame.fireHeld));
        if (!aiming) return false;
        var eye = view.Transform.Position;
        var f = view.Transform.Forward;
        var to = myTransform.Position + Vector3.UnitY * 1.1f - eye;
        float along = Vector3.Dot(to, f);
        if (along <= 0.3f || along > 80f) return false;
        return (to - f * along).Length() < firingLineClearance;
    }

    /// <summary>
    /// In third person the follower stands between the camera and the player (the player turned, and the
    /// view swung round behind it): large in the foreground, in the way of the view.
    /// </summary>
    public bool InViewForeground()
    {
        var view = PlayerCamera.Main;
        if (view == null || !view.thirdPersonActive || playerTransform == null) return false;
        var cam = view.Transform.Position;
        var toPlayer = playerTransform.Position - cam;
        toPlayer.Y = 0f;
        float length = toPlayer.Length();
        if (length < 1e-3f) return false;
        var along = toPlayer / length;
        var to = myTransform.Position - cam;
        to.Y = 0f;
        float d = Vector3.Dot(to, along);
        // Clearly nearer the camera than the player: level with the player, a little back, is beside it.
        return d > 0f && d < length - 1.2f && (to - along * d).Length() < firingLineClearance + 0.2f;
    }

    Vector3 _slot, _slotFor;
    bool _hasSlot, _slotThird;

    /// <summary>
    /// The slot the follower heads for, chosen again only once the player has moved on, aims its way or
    /// switches the view: a player turning on the spot can look at the companion (and tell it something with F).
    /// </summary>
    Vector3 KeptSlot()
    {
        var p = playerTransform.Position;
        bool third = PlayerCamera.Main is { thirdPersonActive: true };
        if (!_hasSlot || Vector3.Distance(p, _slotFor) > 1.5f || third != _slotThird || InFiringLine() || InViewForeground())
        {
            _slot = FollowSlot();
            _slotFor = p;
            _slotThird = third;
            _hasSlot = true;
        }
        return _slot;
    }

    /// <summary>One follow pass: to the slot when away from it or in the player's way, else stand.</summary>
    void KeepUpWithPlayer()
    {
        if (InFiringLine() || InViewForeground() || Vector3.Distance(myTransform.Position, KeptSlot()) > pickNextDestDist * 0.6f)
        {
            InitializeAnim();
            FollowPlayer();
        }
        else StopMoving();
    }

    static readonly GuiStyle CommandStyle = new() { FontSize = 30, Alignment = TextAlign.Center, TextColor = new Color(0.55f, 0.95f, 0.6f) };
    static readonly GuiStyle CommandRim = new() { FontSize = 30, Alignment = TextAlign.Center, TextColor = new Color(0f, 0f, 0f, 0.8f) };

    /// <summary>The answer to F, over the companion's head for a moment, so the player sees what the order was.</summary>
    protected override void OnGUI()
    {
        if (commandLabel == null || Time.GameTime - commandLabelTime > CommandLabelSeconds || InputMap.menuOpen) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var s = cam.WorldToScreenPoint(myTransform.Position + Vector3.UnitY * 2.0f);
        if (s.Z <= 0.2f) return;
        var r = new Rect(s.X - 120f, s.Y - 22f, 240f, 44f);
        _hud ??= FindObjectOfType<WreckingHour.Scenes.LevelHud>();
        if (_hud != null) r = _hud.KeepClearOfTopPlates(r);
        foreach (var (dx, dy) in Rim) Gui.Label(new Rect(r.X + dx, r.Y + dy, r.W, r.H), commandLabel, CommandRim);
        Gui.Label(r, commandLabel, CommandStyle);
    }

    WreckingHour.Scenes.LevelHud _hud;
    static readonly (float, float)[] Rim = { (-2f, 0f), (2f, 0f), (0f, -2f), (0f, 2f) };
}
