using System.Collections;
using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Kit;
using Physics = Platform.Physics.Physics;

/// <summary>
/// An NPC's attack: a gun (a burst of rays from the eye toward the aim point, with spread, a magazine and a
/// reload) or a melee strike (a hit on the target when it stands within reach). Damage goes through the
/// damage interface, so it hurts the player, other NPCs and breakables alike.
/// </summary>
public class NpcWeapon : Component
{
    public bool melee;
    public float damage = 6f;
    public float range = 60f;
    /// <summary>Reach of a melee strike, measured from the NPC's position to the target's.</summary>
    public float meleeReach = 2.2f;
    public int shotsPerAttack = 3;
    public float fireInterval = 0.12f;
    /// <summary>Spread in degrees around the aim.</summary>
    public float inaccuracy = 3f;
    public int magazineSize = 12;
    public int ammo = 12;
    public float reloadTime = 2f;
    public bool reloading;
    public string fireSound = "pistol";
    public float fireVolume = 0.8f;
    /// <summary>The muzzle (a hand or the barrel); the NPC's eye when unset.</summary>
    public Transform muzzle;
    /// <summary>Flash shown at the muzzle for a moment after each shot (made on first use when unset).</summary>
    public GameObject muzzleFlash;
    public float flashTime = 0.08f;
    /// <summary>Where the flash sits in the muzzle's frame.</summary>
    public Vector3 muzzleOffset = new(0f, 0.02f, 0.34f);
    /// <summary>Attacks started, shots fired, hits that reached a damageable (for the HUD and checks).</summary>
    public int attacks, shotsFired, hitsLanded;

    NpcBrain _npc;
    AudioSource _audio;
    // Room for every collider a shot passes through down a street, so a fight's first shots do not grow it.
    readonly List<RaycastHit> _hits = new(32);
    float _flashUntil;

    NpcBrain Npc => _npc ??= GetComponent<NpcBrain>();



    protected override void Awake()
    {
        _audio = GameObject.AddComponent<AudioSource>();
        _audio.SpatialBlend = 1f; _audio.MaxDistance = 60f; _audio.DopplerLevel = 0f; _audio.PlayOnAwake = false;
        ammo = Math.Min(ammo, magazineSize);
    }

    // The flash is made with the weapon (hidden) rather than at its first shot, in the middle of a fight.
    protected override void Start()
    {
        if (!melee && Npc != null) MakeFlash();
    }

    protected override void Update()
    {
        if (_burstLeft > 0 || reloading) StepBurstAndReload();
        if (muzzleFlash != null && muzzleFlash.ActiveSelf && Time.GameTime >= _flashUntil) muzzleFlash.SetActive(false);
    }

    /// <summary>Start one attack toward the NPC's aim point. Refused while reloading.</summary>
    public void Fire()
    {
        if (reloading || !IsActiveAndEnabled || Npc == null) return;
        attacks++;
        if (melee) { Strike(); return; }
        if (ammo <= 0) { StartReload(); return; }
        Shot();
        _burstLeft = shotsPerAttack - 1;
        _nextShotAt = Time.GameTime + fireInterval;
    }

    // A burst and a reload are timed here rather than in routines: an NPC fires several times a second in
    // a fight, and a routine each time would be made anew.
    int _burstLeft;
    float _nextShotAt, _reloadDoneAt;

    void StartReload()
    {
        reloading = true;
        _burstLeft = 0;
        _reloadDoneAt = Time.GameTime + reloadTime;
    }

    void StepBurstAndReload()
    {
        float now = Time.GameTime + 1e-5f;
        if (reloading && now >= _reloadDoneAt)
        {
            ammo = magazineSize;
            reloading = false;
        }
        while (_burstLeft > 0 && !reloading && now >= _nextShotAt)
        {
            _burstLeft--;
            _nextShotAt += fireInterval;
            var npc = Npc;
            // A burst goes on only while there is someone to shoot at.
            bool targetLive = npc != null && npc.target != null && (npc.TargetAIComponent == null
                ? npc.playerObj != null && npc.target.IsChildOf(npc.playerObj.Transform)
                : npc.TargetAIComponent.IsActiveAndEnabled);
            if (!targetLive) { _burstLeft = 0; break; }
            if (ammo <= 0) { StartReload(); break; }
            Shot();
        }
    }

    protected override void OnDisable()
    {
        _burstLeft = 0;
        reloading = false;
    }

    void Shot()
    {
        var npc = Npc;
        ammo--;
        shotsFired++;
        var eye = npc.EyePosition;
        var aim = npc.lastVisibleTargetPosition - eye;
        if (aim.LengthSquared() < 1e-6f) aim = npc.Transform.Forward;
        aim = Vector3.Normalize(aim);
        if (inaccuracy > 0f)
        {
            var jitter = Rng.InsideUnitSphere * MathF.Tan(inaccuracy * Mathf.Deg2Rad);
            aim = Vector3.Normalize(aim + jitter);
        }
        Flash();
        PlaySound(fireSound, 1f);
        // What the NPC sees through, plus whatever layer its target (the player's body, another NPC) lives on.
        int mask = npc.searchMask != 0 ? npc.searchMask : Physics.DefaultRaycastLayers;
        if (npc.target != null) mask |= 1 << npc.target.GameObject.Layer;
        if (npc.playerObj != null) mask |= 1 << npc.playerObj.Layer;
        Physics.RaycastAll(eye, aim, _hits, range, mask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < _hits.Count; i++)
        {
            var h = _hits[i];
            if (IsOwn(h.Collider)) continue;
            if (Damage.Deal(h.GameObject, new DamageInfo(damage, GameObject, false, h.Point, aim))) hitsLanded++;
            else Decals.Spawn(h.Point, h.Normal, 0.12f);
            break;
        }
    }

    void Strike()
    {
        var npc = Npc;
        var t = npc.target;
        PlaySound("footstep_concrete_2", 0.6f);
        if (t == null) return;
        var d = t.Position - npc.Transform.Position;
        d.Y = 0;
        if (d.Length() > meleeReach) return;
        var dir = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : npc.Transform.Forward;
        if (Damage.Deal(t.GameObject, new DamageInfo(damage, GameObject, false, t.Position, dir))) hitsLanded++;
    }

    bool IsOwn(Collider c)
    {
        if (c == null) return true;
        return c.Transform == Transform || c.Transform.IsChildOf(Transform);
    }

    void PlaySound(string name, float pitch)
    {
        if (_audio == null || !Sounds.Has(name)) return;
        _audio.Pitch = pitch * Rng.Range(0.95f, 1.05f);
        _audio.Volume = fireVolume;
        _audio.PlayOneShot(Sounds.Get(name));
    }

    void Flash()
    {
        MakeFlash();
        muzzleFlash.SetActive(true);
        _flashUntil = Time.GameTime + flashTime;
    }

    void MakeFlash()
    {
        if (muzzleFlash == null)
        {
            muzzleFlash = new GameObject("muzzleFlash");
            muzzleFlash.Transform.SetParent(muzzle != null ? muzzle : Transform, false);
            // At the barrel's end: the gun lies along the muzzle's forward axis.
            muzzleFlash.Transform.LocalPosition = muzzle == null ? new Vector3(0.25f, Npc.eyeHeight - 0.2f, 0.6f) : muzzleOffset;
            var r = muzzleFlash.AddComponent<MeshRenderer>();
            r.Mesh = FlashMesh;
            r.Material = FlashMaterial;
            muzzleFlash.SetActive(false);
        }
    }

    static Mesh _flashMesh;
    static Mesh FlashMesh => _flashMesh ??= new MeshBuilder().Sphere(Vector3.Zero, 0.15f, 4, 6).ToMesh("muzzle flash");
    static readonly Material FlashMaterial = new("muzzle flash", new Color(1f, 0.85f, 0.35f)) { Emission = 1f, Unlit = true };
}
