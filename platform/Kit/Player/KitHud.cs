using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Rendering.Ui;
using static Platform.Rendering.Shapes2D;
using RlColor = Platform.Core.Color;

namespace Platform.Kit;
using Input = Platform.Input.Input;

/// <summary>
/// The player's heads-up display, drawn over the world: crosshair (opening with the spread), health,
/// weapon and ammunition, grenades, the scope when a scoped weapon aims, a red edge after a hit, and the
/// controls card that F1 shows and hides. A game with panels of its own for health or the weapon turns
/// those parts off; nothing is drawn while a menu holds the pointer.
/// </summary>
public class KitHud : Component
{
    public PlayerVitals vitals;
    public PlayerWeapons weapons;
    /// <summary>The health panel at the bottom left.</summary>
    public bool showVitals = true;
    /// <summary>The weapon, ammunition and grenade panel at the bottom right.</summary>
    public bool showWeapon = true;
    /// <summary>Whether the controls card is up; F1 flips it.</summary>
    public bool controlsShown;
    /// <summary>Top edge of the controls card, in window pixels (below whatever the game puts in that corner).</summary>
    public float controlsCardTop = 150f;
    IDisposable _hook;

    string[] _keys, _actions;
    int _keysFor = -1;

    /// <summary>The scope fills the view this frame; the map keeps out of it.</summary>
    public static bool ScopeUp { get => Engine.LocalOfCurrent<Scope>().Up; private set => Engine.LocalOfCurrent<Scope>().Up = value; }

    sealed class Scope { public bool Up; }

    // The numbers change rarely; their texts are made when they do, not every frame.
    readonly (int a, int b, string text)[] _texts = { (int.MinValue, 0, ""), (int.MinValue, 0, ""), (int.MinValue, 0, ""), (int.MinValue, 0, "") };

    string Cached(int slot, int a, int b, string format, bool upper = false)
    {
        var t = _texts[slot];
        if (t.a == a && t.b == b) return t.text;
        string text = upper ? format.ToUpperInvariant() : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, a, b);
        _texts[slot] = (a, b, text);
        return text;
    }

    protected override void OnEnable() => _hook = Overlay.Add(40, Draw);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F1)) controlsShown = !controlsShown;
    }
    protected override void OnDisable() { _hook?.Dispose(); _hook = null; }

    static readonly (float, float)[] HitCorners = { (-1, -1), (1, -1), (-1, 1), (1, 1) };

    static RlColor C(float r, float g, float b, float a = 1f) => Bytes((byte)(r * 255), (byte)(g * 255), (byte)(b * 255), (byte)(Mathf.Clamp01(a) * 255));

    void Draw()
    {
        if (vitals == null || InputMap.menuOpen) { ScopeUp = false; return; }
        int W = Screen.Width, H = Screen.Height;
        float cx = W * 0.5f, cy = H * 0.5f;
        var w = weapons?.currentWeapon;
        var aim = vitals.GetComponent<AimZoom>();
        float aimed = aim != null ? aim.aimAmount : 0f;

        ScopeUp = w != null && w.scoped && aimed > 0.9f;
        if (ScopeUp)
        {
            // Scope: a clear circle, black around it, fine cross hairs.
            float r = H * 0.42f;
            DrawRectangle(0, 0, (int)(cx - r), H, C(0, 0, 0));
            DrawRectangle((int)(cx + r), 0, W - (int)(cx + r), H, C(0, 0, 0));
            DrawRing(new Vector2(cx, cy), r, r * 1.9f, 0, 360, 64, C(0, 0, 0));
            DrawRingLines(new Vector2(cx, cy), r - 2, r, 0, 360, 64, C(0.1f, 0.1f, 0.1f));
            DrawLineEx(new Vector2(cx - r, cy), new Vector2(cx + r, cy), 1.5f, C(0, 0, 0, 0.85f));
            DrawLineEx(new Vector2(cx, cy - r), new Vector2(cx, cy + r), 1.5f, C(0, 0, 0, 0.85f));
            for (int i = 1; i <= 4; i++) DrawLineEx(new Vector2(cx - 8, cy + i * r * 0.12f), new Vector2(cx + 8, cy + i * r * 0.12f), 1.5f, C(0, 0, 0, 0.8f));
            DrawCircle((int)cx, (int)cy, 2.5f, C(0.9f, 0.15f, 0.1f));
        }
        else if (!vitals.dead)
        {
            float gap = 6f + (w != null ? (aimed > 0.5f ? w.aimSpread : w.spread) * 5f : 4f);
            var col = C(1, 1, 1, 0.9f - aimed * 0.5f);
            var sh = C(0, 0, 0, 0.5f - aimed * 0.3f);
            for (int k = 0; k < 2; k++)
            {
                var cc = k == 0 ? sh : col; float o = k == 0 ? 1f : 0f;
                DrawLineEx(new Vector2(cx - gap - 9 + o, cy + o), new Vector2(cx - gap + o, cy + o), 2f, cc);
                DrawLineEx(new Vector2(cx + gap + o, cy + o), new Vector2(cx + gap + 9 + o, cy + o), 2f, cc);
                DrawLineEx(new Vector2(cx + o, cy - gap - 9 + o), new Vector2(cx + o, cy - gap + o), 2f, cc);
                DrawLineEx(new Vector2(cx + o, cy + gap + o), new Vector2(cx + o, cy + gap + 9 + o), 2f, cc);
            }
            DrawCircle((int)cx, (int)cy, 1.5f, col);
        }

        // A hit marker when the player's shot hurt something.
        float marked = weapons != null ? 1f - (Time.GameTime - weapons.lastHitTime) / 0.2f : 0f;
        if (marked > 0f && !vitals.dead)
        {
            var mc = C(1f, 0.95f, 0.85f, marked);
            foreach (var (sx, sy) in HitCorners)
                DrawLineEx(new Vector2(cx + sx * 6, cy + sy * 6), new Vector2(cx + sx * 13, cy + sy * 13), 2.5f, mc);
        }

        // Red edge after a hit, and an arc round the crosshair on the side the hit came from.
        float hurt = 1f - (Time.GameTime - vitals.lastHitTime) / 0.6f;
        float fromAlpha = 1f - (Time.GameTime - vitals.lastHitTime) / 1.5f;
        if (fromAlpha > 0f && !vitals.dead && HitArcAngle(vitals.lastHitFrom) is float arc)
        {
            var centre = new Vector2(cx, cy);
            DrawRing(centre, 52f, 64f, arc - 28f, arc + 28f, 24, C(0, 0, 0, 0.45f * fromAlpha));
            DrawRing(centre, 54f, 62f, arc - 25f, arc + 25f, 24, C(1f, 0.18f, 0.1f, 0.9f * fromAlpha));
        }
        if (hurt > 0f) { DrawRectangleGradientV(0, 0, W, H / 5, C(0.8f, 0, 0, 0.45f * hurt), C(0.8f, 0, 0, 0)); DrawRectangleGradientV(0, H - H / 5, W, H / 5, C(0.8f, 0, 0, 0), C(0.8f, 0, 0, 0.45f * hurt)); }

        // Health, bottom left.
        if (showVitals)
        {
        var hp = new Rect(28, H - 86, 300, 58);
        UiPainter.Panel(hp, new Color(0.08f, 0.1f, 0.13f, 0.72f), 12, shadow: false, gloss: false);
        float frac = Mathf.Clamp01(vitals.health / MathF.Max(1f, vitals.maxHealth));
        DrawRectangleRounded(new Rect(hp.X + 86, hp.Y + 20, 196 * frac, 18), 0.5f, 6, frac > 0.3f ? C(0.35f, 0.85f, 0.45f) : C(0.95f, 0.3f, 0.2f));
        UiPainter.Text(Cached(0, (int)MathF.Ceiling(vitals.health), 0, "{0}"), new Rect(hp.X + 10, hp.Y + 8, 70, 42), 34, Color.White, TextAlign.Center, bold: true);
        }

        // Weapon and ammunition, bottom right.
        if (w != null && showWeapon)
        {
            var box = new Rect(W - 348, H - 106, 320, 78);
            UiPainter.Panel(box, new Color(0.08f, 0.1f, 0.13f, 0.72f), 12, shadow: false, gloss: false);
            UiPainter.Text(Cached(3, w.weaponNumber, 0, w.displayName, upper: true), new Rect(box.X + 16, box.Y + 8, 200, 26), 22, new Color(1f, 0.82f, 0.35f), TextAlign.Left, bold: true);
            string ammo = w.UsesAmmo ? (w.reloading ? "RELOADING" : Cached(1, w.ammo, w.reserveAmmo, "{0} / {1}")) : "";
            UiPainter.Text(ammo, new Rect(box.X + 16, box.Y + 36, 200, 34), 30, Color.White, TextAlign.Left, bold: true);
            UiPainter.Text(Cached(2, weapons.grenades, 0, "G x{0}"), new Rect(box.X + 220, box.Y + 36, 88, 34), 24, new Color(0.7f, 0.85f, 0.6f), TextAlign.Right, bold: true);
        }

        if (vitals.dead)
        {
            DrawRectangle(0, 0, W, H, C(0.3f, 0, 0, 0.35f));
            UiPainter.Text("YOU ARE DOWN", new Rect(0, cy - 60, W, 70), 60, new Color(1f, 0.85f, 0.8f), TextAlign.Center, bold: true, shadow: true);
            UiPainter.Text("back on your feet in a moment", new Rect(0, cy + 10, W, 40), 28, Color.White, TextAlign.Center);
        }

        if (controlsShown) DrawControlsCard();
    }

    /// <summary>
    /// Where on the ring round the crosshair a hit from <paramref name="from"/> shows, in the drawing's
    /// degrees (0 to the right, 90 down, -90 straight up for a hit from ahead); null with no view.
    /// </summary>
    public static float? HitArcAngle(Vector3 from)
    {
        var view = PlayerCamera.Main;
        if (view == null) return null;
        var local = Vector3.Transform(from - view.Transform.Position, Quaternion.Inverse(view.Transform.Rotation));
        if (local.X * local.X + local.Z * local.Z < 1e-6f) return -90f;
        // Seen from above: ahead is up on the ring, the right is right, behind is down.
        return MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg - 90f;
    }

    void DrawControlsCard()
    {
        int count = weapons != null ? weapons.weaponOrder.Length : KitWeapons.Default.Count;
        if (_keys == null || _keysFor != count)
        {
            var bindings = KitControls.For(count);
            _keys = bindings.Select(KitControls.ShortKeys).ToArray();
            _actions = bindings.Select(KitControls.ShortAction).ToArray();
            _keysFor = count;
        }
        int rows = (_keys.Length + 1) / 2;
        const float colW = 220f, lineH = 24f;
        var card = new Rect(28, controlsCardTop, 28 + 2 * colW, 44 + rows * lineH);
        UiPainter.Panel(card, new Color(0.08f, 0.1f, 0.13f, 0.82f), 12, shadow: false, gloss: false);
        UiPainter.Text("CONTROLS  (F1 HIDES)", new Rect(card.X + 14, card.Y + 8, card.W - 28, 24), 19, new Color(1f, 0.82f, 0.35f), TextAlign.Left, bold: true);
        for (int i = 0; i < _keys.Length; i++)
        {
            float x = card.X + 14 + (i / rows) * colW, y = card.Y + 38 + (i % rows) * lineH;
            UiPainter.Text(_keys[i], new Rect(x, y, 88, 22), 17, new Color(1f, 0.82f, 0.35f), TextAlign.Left, bold: true);
            UiPainter.Text(_actions[i], new Rect(x + 90, y, colW - 96, 22), 17, Color.White, TextAlign.Left);
        }
    }
}
