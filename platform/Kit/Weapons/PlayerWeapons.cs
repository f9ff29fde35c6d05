using System.Collections;
using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Kit;
using Physics = Platform.Physics.Physics;

/// <summary>The player's weapon inventory: selection, firing, reloading, grenades.</summary>
/// <remarks>
/// Start-up, on the first frame: every <see cref="IWeaponLoadout"/> on this object chooses
/// <see cref="firstWeapon"/>; the player is found through the main camera; <see cref="currentWeapon"/> is
/// bound to the first weapon; the weapons are numbered, the first grenade taken, the backup weapon made
/// neither droppable nor counted; the first weapon is selected (weapon 0 when it is not owned); the
/// weapons are counted and the sun's direction taken from the renderer.
/// </remarks>
public class PlayerWeapons : Component
{
    /// <summary>The weapons by index: 0 melee, 1 the backup pistol, then the firearms and the launcher.</summary>
    public GameObject[] weaponOrder = System.Array.Empty<GameObject>();
    public int firstWeapon;
    public int backupWeapon = 1;
    public int currentWeaponIndex;
    public WeaponState currentWeapon;
    public GameObject[] grenadeOrder = System.Array.Empty<GameObject>();
    public GameObject currentGrenade;
    public int grenades = 3;
    public int totalWeapons;
    /// <summary>Game time of the last weapon switch.</summary>
    public float lastSwitchTime = -100f;
    /// <summary>An off-hand throw (a grenade) is under way.</summary>
    public bool offhandThrowActive;
    /// <summary>Switching between weapons is under way.</summary>
    public bool switching;

    /// <summary>The player object, found through the main camera at start-up.</summary>
    public GameObject playerObj;
    /// <summary>Seconds to lower one weapon and raise the next.</summary>
    public float switchTime = 0.45f;
    /// <summary>The renderer's sun, taken at start-up (its direction: the renderer has no light objects).</summary>
    public Vector3 sunDirection;
    public bool sunTaken;
    /// <summary>Throw speed of grenades, metres per second.</summary>
    public float throwSpeed = 15f;
    /// <summary>Melee reach and damage (the bash with any weapon uses them too).</summary>
    public float meleeRange = 2.2f, meleeDamage = 40f;
    /// <summary>Start-up has run.</summary>
    public bool started;
    /// <summary>Game time the player's last shot or blow hurt something (the HUD marks it).</summary>
    public float lastHitTime = -100f;

    PlayerCamera _view;
    InputMap _input;
    LookInput _look;
    PlayerVitals _vitals;
    PlayerMotor _motor;
    AudioSource _audio;
    Animator _camAnimator;
    int _shown = -1;
    float _switchAmount;      // 0 up and ready, 1 lowered out of sight
    float _kick;              // viewmodel kick back after a shot, 0..1
    float _swing;             // melee swing, 0..1
    float _nextFire;
    bool _triggerWasHeld, _grenadeWasHeld;
    GameObject _flash;
    float _flashUntil;

    public virtual IEnumerator SelectWeapon(int index, bool instant, bool silent)
    {
        if ((uint)index >= (uint)weaponOrder.Length || weaponOrder[index] == null) yield break;
        var next = weaponOrder[index].GetComponent<WeaponState>();
        if (next == null || !next.owned) yield break;
        if (_shown == index && !switching) yield break;
        switching = true;
        lastSwitchTime = Time.GameTime;
        // A reload in progress is given up: the weapon is going away.
        if (currentWeapon != null) currentWeapon.reloading = false;
        if (_camAnimator != null && !instant) _camAnimator.Play("Switch", switchTime);
        if (_view != null && !instant) _view.CameraAnglesAnim = new Vector3(0.15f, 0f, 0f);
        if (_shown >= 0 && !instant)
        {
            while (_switchAmount < 1f)
            {
                _switchAmount = MathF.Min(1f, _switchAmount + Time.DeltaTime / (switchTime * 0.5f));
                yield return null;
            }
        }
        if ((uint)_shown < (uint)weaponOrder.Length && weaponOrder[_shown] != null && _shown != index)
        {
            var old = weaponOrder[_shown].GetComponent<WeaponState>();
            if (old != null) old.reloading = false;
            weaponOrder[_shown].SetActive(false);
        }
        _shown = index;
        currentWeaponIndex = index;
        currentWeapon = next;
        next.selectedTime = Time.GameTime;
        next.reloading = false;
        next.meleeSwingDelay = 0f;
        weaponOrder[index].SetActive(true);
        _flash = weaponOrder[index].Transform.FindDeep("muzzle flash")?.GameObject;
        _flash?.SetActive(false);
        if (_view != null) _view.gun = weaponOrder[index];
        if (!silent) PlayClip("click", 0.4f, 0.8f);
        if (instant) _switchAmount = 0f;
        while (_switchAmount > 0f)
        {
            _switchAmount = MathF.Max(0f, _switchAmount - Time.DeltaTime / (switchTime * 0.5f));
            yield return null;
        }
        switching = false;
        // A reload that was under way when the weapon went away goes on where it stopped.
        if (next.reloadDone > 0f && next.UsesAmmo && next.ammo < next.magazineSize && next.reserveAmmo > 0) StartRoutine(Reload(next));
    }

    public virtual void UpdateTotalWeapons()
    {
        int n = 0;
        foreach (var go in weaponOrder)
        {
            var w = go?.GetComponent<WeaponState>();
            if (w != null && w.owned && w.counted) n++;
        }
        totalWeapons = n;
    }

    protected override void Start()
    {
        // (1) The game's say in the first weapon.
        foreach (var loadout in GetComponents<IWeaponLoadout>())
        {
            try { loadout.ChooseFirstWeapon(this); }
            catch (Exception ex) { Log.Exception(ex, "weapon loadout"); }
        }

        // (2) The player, and the current weapon bound to the first one.
        _view = PlayerCamera.Main;
        playerObj = _view?.playerObj ?? GetComponentInParent<PlayerCamera>()?.playerObj;
        if (_view == null) _view = GetComponentInParent<PlayerCamera>();
        if (weaponOrder.Length == 0)
        {
            Log.Error("PlayerWeapons has no weapons in weaponOrder.");
            started = true;
            return;
        }
        if ((uint)firstWeapon >= (uint)weaponOrder.Length)
        {
            Log.Error($"firstWeapon {firstWeapon} is outside weaponOrder (0 to {weaponOrder.Length - 1}); starting with weapon 0.");
            firstWeapon = 0;
        }
        currentWeapon = weaponOrder[firstWeapon]?.GetComponent<WeaponState>();
        currentWeaponIndex = firstWeapon;

        // (3) Numbers, the first grenade, the backup weapon.
        for (int i = 0; i < weaponOrder.Length; i++)
        {
            var w = weaponOrder[i]?.GetComponent<WeaponState>();
            if (w != null) w.weaponNumber = i;
            weaponOrder[i]?.SetActive(false);
        }
        currentGrenade = grenadeOrder.Length > 0 ? grenadeOrder[0] : null;
        if ((uint)backupWeapon < (uint)weaponOrder.Length && weaponOrder[backupWeapon]?.GetComponent<WeaponState>() is { } backup)
        {
            backup.droppable = false;
            backup.counted = false;
        }

        _input = playerObj?.GetComponent<InputMap>();
        // One number key per weapon of the list, however long the game made it.
        if (_input != null) _input.weaponKeys = weaponOrder.Length;
        _vitals = playerObj?.GetComponent<PlayerVitals>();
        _motor = playerObj?.GetComponent<PlayerMotor>();
        _look = _view?.lookInput ?? _view?.Transform.Parent?.GetComponent<LookInput>();
        _camAnimator = _view?.GetComponent<Animator>();
        _audio = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

        // (4) Select the first weapon if it is owned, else the melee weapon.
        bool owned = currentWeapon != null && currentWeapon.owned;
        _switch = StartRoutine(SelectWeapon(owned ? firstWeapon : 0, false, false));

        // (5) Count, and take the sun.
        UpdateTotalWeapons();
        if (!sunTaken) { sunDirection = RenderSettings.SunDirection; sunTaken = true; }
        started = true;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        _input?.Refresh();
        var f = _input != null ? _input.frame : default;
        var w = currentWeapon;
        bool dead = _vitals != null && _vitals.dead;

        if (_camAnimator != null && _view != null && _camAnimator.state.Length > 0 && _camAnimator.NormalizedTime > 0.99f)
        {
            _view.CameraAnglesAnim = Vector3.Zero;
            _camAnimator.state = "";
        }

        if (!dead && !offhandThrowActive)
        {
            if (f.selectWeapon >= 0 && f.selectWeapon != _shown && f.selectWeapon != _switchingTo) Switch(f.selectWeapon);
            else if (f.weaponStep != 0 && !switching) StepWeapon(f.weaponStep);
        }

        if (w != null && !dead)
        {
            bool canAct = !switching && w.IsReady && !offhandThrowActive;
            if (f.fireHeld && !_triggerWasHeld) w.lastFireStartTime = Time.GameTime;
            if (!f.fireHeld && _triggerWasHeld) w.releaseTimer = Time.GameTime;
            if (canAct && !w.reloading && Time.GameTime >= _nextFire && w.meleeSwingDelay <= 0f)
            {
                bool pull = w.automatic ? f.fireHeld : f.firePressed;
                if (pull)
                {
                    if (w.kind == WeaponKind.Melee) StartRoutine(Swing(w, meleeDamage));
                    else if (w.ammo > 0) Fire(w);
                    else if (w.reserveAmmo > 0) StartRoutine(Reload(w));
                    else PlayClip("click", 0.5f, 1.4f);
                }
                else if (f.meleePressed) StartRoutine(Swing(w, meleeDamage * 0.6f));
            }
            if (f.reloadPressed && canAct && !w.reloading && w.UsesAmmo && w.ammo < w.magazineSize && w.reserveAmmo > 0)
                StartRoutine(Reload(w));
            if (f.grenadeHeld && !_grenadeWasHeld && !offhandThrowActive && grenades > 0 && !switching)
                StartRoutine(ThrowGrenade());
        }
        _triggerWasHeld = f.fireHeld;
        _grenadeWasHeld = f.grenadeHeld;

        if (_flash != null && _flash.ActiveSelf && Time.GameTime >= _flashUntil) _flash.SetActive(false);
        _kick = MathF.Max(0f, _kick - dt * 8f);
        AnimateViewmodel();
    }

    Routine _switch;
    int _switchingTo = -1;

    /// <summary>Start a switch; a newer choice made while one runs takes over from where the old one got to.</summary>
    void Switch(int index)
    {
        if ((uint)index >= (uint)weaponOrder.Length || weaponOrder[index]?.GetComponent<WeaponState>() is not { owned: true }) return;
        if (_switch != null && !_switch.IsDone) StopRoutine(_switch);
        _switchingTo = index;
        _switch = StartRoutine(SwitchTo(index));
    }

    IEnumerator SwitchTo(int index)
    {
        switching = false;
        yield return SelectWeapon(index, false, false);
        _switchingTo = -1;
    }

    void StepWeapon(int step)
    {
        int n = weaponOrder.Length;
        for (int k = 1; k < n; k++)
        {
            int i = ((_shown + step * k) % n + n) % n;
            var w = weaponOrder[i]?.GetComponent<WeaponState>();
            if (w != null && w.owned) { Switch(i); return; }
        }
    }

    void AnimateViewmodel()
    {
        if ((uint)_shown >= (uint)weaponOrder.Length || weaponOrder[_shown] == null) return;
        var w = currentWeapon;
        var t = weaponOrder[_shown].Transform;
        // Looked up once, not every frame; again only while there is none (or it went away).
        if (_aim == null || _aim.IsDestroyed) _aim = _vitals?.GetComponent<AimZoom>();
        var aim = _aim;
        float a = aim != null ? aim.aimAmount : 0f;
        float s = _switchAmount * _switchAmount;
        var pos = Vector3.Lerp(w.hipPosition, w.aimPosition, a) + new Vector3(0, -0.35f * s, -0.08f * _kick);
        float swing = MathF.Sin(_swing * MathF.PI);
        t.LocalPosition = pos + new Vector3(-0.15f * swing, 0.05f * swing, 0.1f * swing);
        t.LocalRotation = Mathf.Euler(-8f * _kick + 35f * s - 50f * swing, -40f * swing, 25f * swing);
        // A scope fills the view when aimed; the weapon would only be in the way.
        bool hide = (w.scoped && a > 0.9f) || (_view != null && _view.thirdPersonActive) || (_vitals != null && _vitals.dead);
        foreach (var r in _hideCache(t)) r.Enabled = !hide;
    }

    AimZoom _aim;
    MeshRenderer[] _cachedRenderers;
    Transform _cachedFor;
    MeshRenderer[] _hideCache(Transform t)
    {
        if (_cachedFor != t)
        {
            _cachedRenderers = t.GameObject.GetComponentsInChildren<MeshRenderer>(true);
            _cachedFor = t;
            // Drawn over the world in a depth range of its own, so a wall in front never swallows the gun.
            foreach (var r in _cachedRenderers) r.GameObject.Layer = KitLayers.ViewModel;
        }
        return _cachedRenderers;
    }

    /// <summary>Where the shot starts and where it goes: the centre of the view, with the weapon's spread.</summary>
    void Aim(WeaponState w, out Vector3 origin, out Vector3 dir)
    {
        var cam = _view != null ? _view.Transform : Transform;
        origin = cam.Position;
        bool aiming = _vitals != null && _vitals.zoomed;
        float cone = aiming ? w.aimSpread : w.spread;
        if (_motor != null && _motor.moving) cone *= aiming ? 1.5f : 1.8f;
        if (_motor != null && !_motor.grounded) cone *= 2.5f;
        dir = Spread(cam.Forward, cam.Right, cam.Up, cone);
    }

    static Vector3 Spread(Vector3 fwd, Vector3 right, Vector3 up, float degrees)
    {
        if (degrees <= 0f) return fwd;
        float r = MathF.Tan(degrees * Mathf.Deg2Rad) * MathF.Sqrt(Rng.Value);
        float a = Rng.Value * MathF.Tau;
        return Vector3.Normalize(fwd + right * (MathF.Cos(a) * r) + up * (MathF.Sin(a) * r));
    }

    /// <summary>One shot of a firearm or a launcher.</summary>
    public void Fire(WeaponState w)
    {
        _nextFire = Time.GameTime + w.fireInterval;
        w.ammo--;
        w.shotsFired++;
        var shooter = playerObj ?? GameObject;
        Vector3 origin = default, dir = default;
        for (int p = 0; p < Math.Max(1, w.pellets); p++)
        {
            Aim(w, out origin, out dir);
            switch (w.kind)
            {
                case WeaponKind.HitScan:
                    var muzzle = _flash != null ? _flash.Transform.Position : origin;
                    if (Physics.Raycast(origin, dir, out var hit, w.range, KitLayers.ShotMask, QueryTriggerInteraction.Ignore))
                    {
                        if (KitImpacts.Hit(hit, w.damage, dir, w.impactForce, shooter, decal: true)) lastHitTime = Time.GameTime;
                        if (p == 0 || p % 3 == 0) KitPool.Instance?.Tracer(muzzle, hit.Point);
                    }
                    else if (p == 0) KitPool.Instance?.Tracer(muzzle, origin + dir * MathF.Min(w.range, 120f));
                    break;
                case WeaponKind.Arrow:
                    KitProjectile.Launch(WeaponKind.Arrow, origin + dir * 0.4f, dir * w.projectileSpeed, w.damage, shooter, w);
                    break;
                case WeaponKind.Rocket:
                    KitProjectile.Launch(WeaponKind.Rocket, origin + dir * 0.6f, dir * w.projectileSpeed, w.damage, shooter, w);
                    break;
            }
        }
        PlayClip(w.sound, w.soundVolume, w.soundPitch * Rng.Range(0.96f, 1.04f));
        if (!w.silent) Gunfire.Report(origin, shooter);

        // Muzzle flash, the viewmodel's kick and the view's recoil.
        if (_flash != null)
        {
            _flash.SetActive(true);
            _flash.Transform.LocalRotation = Mathf.Euler(0, 0, Rng.Range(0f, 360f));
            _flashUntil = Time.GameTime + 0.05f;
        }
        _kick = 1f;
        bool aiming = _vitals != null && _vitals.zoomed;
        float kick = w.recoil * (aiming ? 0.6f : 1f);
        _look?.Kick(kick, Rng.Range(-0.35f, 0.35f) * kick);
        if (_view != null) _view.CameraAnglesAnim = new Vector3(-kick * 0.12f, Rng.Range(-0.04f, 0.04f) * kick, Rng.Range(-0.06f, 0.06f) * kick);
        _camAnimator?.Play("Fire", 0.12f);
        if (w.ammo <= 0 && w.reserveAmmo > 0) StartRoutine(Reload(w));
    }

    IEnumerator Swing(WeaponState w, float damage)
    {
        _nextFire = Time.GameTime + 0.55f;
        w.meleeSwingDelay = 0.14f;
        w.lastFireStartTime = Time.GameTime;
        PlayClip("click", 0.5f, 0.45f);
        float t = 0f;
        while (t < w.meleeSwingDelay)
        {
            t += Time.DeltaTime;
            _swing = MathF.Min(0.5f, t / w.meleeSwingDelay * 0.5f);
            yield return null;
        }
        var cam = _view != null ? _view.Transform : Transform;
        if (Physics.SphereCast(cam.Position, 0.25f, cam.Forward, out var hit, meleeRange, KitLayers.ShotMask, QueryTriggerInteraction.Ignore))
        {
            if (KitImpacts.Hit(hit, damage, cam.Forward, 6f, playerObj ?? GameObject, decal: false)) lastHitTime = Time.GameTime;
            PlayClip("wood_break", 0.35f, 1.6f);
            if (_view != null) _view.CameraAnglesAnim = new Vector3(0.3f, -0.2f, 0.2f);
            _camAnimator?.Play("Melee", 0.15f);
        }
        w.meleeSwingDelay = 0f;
        while (_swing < 1f)
        {
            _swing = MathF.Min(1f, _swing + Time.DeltaTime * 2.5f);
            yield return null;
        }
        _swing = 0f;
    }

    IEnumerator Reload(WeaponState w)
    {
        if (w.reloading) yield break;
        w.reloading = true;
        PlayClip("click", 0.5f, 0.7f);
        float t = MathF.Min(w.reloadDone, w.reloadTime);
        while (t < w.reloadTime)
        {
            if (currentWeapon != w || !w.reloading) { if (!switching) _switchAmount = 0f; w.reloading = false; w.reloadDone = t; yield break; }
            t += Time.DeltaTime;
            float k = t / w.reloadTime;
            _switchAmount = MathF.Sin(MathF.Min(1f, k) * MathF.PI) * 0.45f;
            yield return null;
        }
        _switchAmount = 0f;
        w.reloadDone = 0f;
        int take = Math.Min(w.magazineSize - w.ammo, w.reserveAmmo);
        w.ammo += take;
        w.reserveAmmo -= take;
        w.reloading = false;
        PlayClip("click", 0.6f, 1.2f);
    }

    IEnumerator ThrowGrenade()
    {
        offhandThrowActive = true;
        grenades--;
        yield return new WaitForSeconds(0.12f);
        var cam = _view != null ? _view.Transform : Transform;
        var dir = Vector3.Normalize(cam.Forward + Vector3.UnitY * 0.18f);
        var from = cam.Position + cam.Forward * 0.5f - Vector3.UnitY * 0.1f;
        var baseVel = _motor != null ? _motor.velocity : Vector3.Zero;
        KitGrenade.Throw(currentGrenade, from, dir * throwSpeed + baseVel, playerObj ?? GameObject);
        PlayClip("bow", 0.3f, 0.6f);
        yield return new WaitForSeconds(0.35f);
        offhandThrowActive = false;
    }

    void PlayClip(string name, float volume, float pitch)
    {
        if (_audio == null) return;
        var clip = Sounds.Get(name);
        if (clip == null) return;
        _audio.Pitch = pitch;
        _audio.PlayOneShot(clip, volume);
    }
}
