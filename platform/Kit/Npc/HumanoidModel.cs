using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Kit;

/// <summary>What an NPC wears: the colours that tell the sides apart at a glance, and the headgear.</summary>
public readonly record struct NpcOutfit(Color Jacket, Color Trousers, Color Skin, Color Hair, Color Accent,
    NpcHeadgear Headgear = NpcHeadgear.None, bool Vest = false);

public enum NpcHeadgear { None, Cap, Bandana, Beanie, Helmet }

/// <summary>
/// A low-poly humanoid made in code (head, torso, arms and legs on their own pivots), posed every frame
/// from the animator's "AnimState" (0 idle, 1 walk, 2 run, 3 attack), the "Attack" trigger and the speed
/// of the NPC's agent, so the stride matches how fast it really moves. It falls and stays down on death.
/// </summary>
public class HumanoidModel : Component
{
    public Animator animator;
    public NavMeshAgent agent;
    public Transform hips, torso, head, armL, armR, legL, legR, hand;
    /// <summary>Stride cycle phase (radians) and the pose blends kept between frames.</summary>
    public float phase, moveBlend, runBlend, aimBlend, recoil, flinch;
    public bool fallen;
    public float fallTime = -1f, fallSide = 1f;

    const float HipY = 0.92f;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        agent ??= GetComponentInParent<NavMeshAgent>();
    }

    /// <summary>Build the body under <paramref name="parent"/> (the NPC's root) as its child "Model".</summary>
    public static HumanoidModel Build(Transform parent, NpcOutfit outfit, bool melee)
    {
        var model = new GameObject("Model");
        model.Transform.SetParent(parent, false);
        var anim = model.AddComponent<Animator>();
        var h = model.AddComponent<HumanoidModel>();
        h.animator = anim;

        h.hips = Pivot("hips", model.Transform, new Vector3(0, HipY, 0));
        h.legL = Pivot("legL", h.hips, new Vector3(-0.11f, 0, 0));
        h.legR = Pivot("legR", h.hips, new Vector3(0.11f, 0, 0));
        foreach (var leg in new[] { h.legL, h.legR })
        {
            Part(leg, Limb(0.15f, 0.9f, 0.17f), outfit.Trousers);
            Part(leg, Shoe, new Color(0.12f, 0.11f, 0.1f));
        }
        h.torso = Pivot("torso", h.hips, Vector3.Zero);
        Part(h.torso, Torso, outfit.Jacket);
        if (outfit.Vest) Part(h.torso, Vest, outfit.Accent);
        else Part(h.torso, Belt, outfit.Accent);
        h.head = Pivot("head", h.torso, new Vector3(0, 0.62f, 0));
        Part(h.head, Head, outfit.Skin);
        Part(h.head, Eyes, new Color(0.08f, 0.08f, 0.1f));
        Part(h.head, outfit.Headgear switch
        {
            NpcHeadgear.Cap => Cap,
            NpcHeadgear.Bandana => Bandana,
            NpcHeadgear.Beanie => Beanie,
            NpcHeadgear.Helmet => Helmet,
            _ => Hair,
        }, outfit.Headgear == NpcHeadgear.None ? outfit.Hair : outfit.Accent);
        h.armL = Pivot("armL", h.torso, new Vector3(-0.27f, 0.5f, 0));
        h.armR = Pivot("armR", h.torso, new Vector3(0.27f, 0.5f, 0));
        foreach (var arm in new[] { h.armL, h.armR })
        {
            Part(arm, Limb(0.12f, 0.6f, 0.13f), outfit.Jacket);
            Part(arm, HandMesh, outfit.Skin);
        }
        h.hand = Pivot("hand", h.armR, new Vector3(0, -0.62f, 0.04f));
        // The gun lies along the arm, so it points where the arm points; the bat stands up out of the fist.
        h.hand.LocalRotation = Mathf.Euler(melee ? -30f : 90f, 0, 0);
        Part(h.hand, melee ? Bat : Gun, melee ? new Color(0.55f, 0.38f, 0.22f) : new Color(0.16f, 0.17f, 0.19f));
        // A soft shadow under the feet keeps the figure on the ground.
        var shadow = new GameObject("shadow");
        shadow.Transform.SetParent(model.Transform, false);
        var sr = shadow.AddComponent<MeshRenderer>();
        sr.Mesh = ShadowMesh; sr.Material = BlobShadow;
        return h;
    }

    static Transform Pivot(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    static void Part(Transform parent, Mesh mesh, Color color)
    {
        var go = new GameObject(mesh.Name);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Cloth(color);
    }

    static readonly Dictionary<Color, Material> Cloths = new();
    static Material Cloth(Color c)
    {
        lock (Cloths)
        {
            if (!Cloths.TryGetValue(c, out var m)) Cloths[c] = m = new Material("npc cloth", c) { Specular = 0.08f };
            return m;
        }
    }

    // Meshes are shared by every NPC: one copy per part.
    static readonly Dictionary<(float, float, float), Mesh> Limbs = new();
    static Mesh Limb(float w, float len, float d)
    {
        lock (Limbs)
        {
            if (!Limbs.TryGetValue((w, len, d), out var m))
                Limbs[(w, len, d)] = m = new MeshBuilder().Box(new Vector3(0, -len / 2, 0), new Vector3(w, len, d)).ToMesh("limb");
            return m;
        }
    }
    static readonly Mesh Shoe = new MeshBuilder().Box(new Vector3(0, -0.87f, 0.05f), new Vector3(0.15f, 0.09f, 0.27f)).ToMesh("shoe");
    static readonly Mesh Torso = new MeshBuilder()
        .Box(new Vector3(0, 0.28f, 0), new Vector3(0.46f, 0.5f, 0.24f))
        .Box(new Vector3(0, 0.06f, 0), new Vector3(0.36f, 0.14f, 0.21f))
        .Box(new Vector3(0, 0.54f, 0), new Vector3(0.13f, 0.06f, 0.12f)).ToMesh("torso");
    static readonly Mesh Belt = new MeshBuilder().Box(new Vector3(0, 0.03f, 0), new Vector3(0.38f, 0.06f, 0.23f)).ToMesh("belt");
    static readonly Mesh Vest = new MeshBuilder().Box(new Vector3(0, 0.3f, 0), new Vector3(0.48f, 0.36f, 0.27f)).ToMesh("vest");
    static readonly Mesh Head = new MeshBuilder().Box(new Vector3(0, 0.12f, 0), new Vector3(0.22f, 0.25f, 0.23f)).ToMesh("head");
    static readonly Mesh Eyes = new MeshBuilder()
        .Box(new Vector3(-0.055f, 0.15f, 0.118f), new Vector3(0.05f, 0.04f, 0.01f))
        .Box(new Vector3(0.055f, 0.15f, 0.118f), new Vector3(0.05f, 0.04f, 0.01f)).ToMesh("eyes");
    static readonly Mesh Hair = new MeshBuilder().Box(new Vector3(0, 0.24f, -0.02f), new Vector3(0.24f, 0.05f, 0.25f))
        .Box(new Vector3(0, 0.15f, -0.11f), new Vector3(0.24f, 0.16f, 0.04f)).ToMesh("hair");
    static readonly Mesh Cap = new MeshBuilder().Box(new Vector3(0, 0.255f, 0), new Vector3(0.25f, 0.07f, 0.25f))
        .Box(new Vector3(0, 0.23f, 0.16f), new Vector3(0.22f, 0.02f, 0.12f)).ToMesh("cap");
    static readonly Mesh Bandana = new MeshBuilder().Box(new Vector3(0, 0.22f, 0), new Vector3(0.245f, 0.08f, 0.245f))
        .Box(new Vector3(0, 0.02f, 0.1f), new Vector3(0.235f, 0.1f, 0.06f)).ToMesh("bandana");
    static readonly Mesh Beanie = new MeshBuilder().Box(new Vector3(0, 0.25f, 0), new Vector3(0.25f, 0.11f, 0.25f)).ToMesh("beanie");
    static readonly Mesh Helmet = new MeshBuilder().Box(new Vector3(0, 0.24f, 0), new Vector3(0.27f, 0.12f, 0.28f))
        .Box(new Vector3(0, 0.2f, 0.14f), new Vector3(0.24f, 0.06f, 0.02f)).ToMesh("helmet");
    static readonly Mesh HandMesh = new MeshBuilder().Box(new Vector3(0, -0.64f, 0), new Vector3(0.09f, 0.09f, 0.09f)).ToMesh("hand");
    static readonly Mesh Gun = new MeshBuilder().Box(new Vector3(0, 0.02f, 0.12f), new Vector3(0.06f, 0.09f, 0.34f))
        .Box(new Vector3(0, -0.05f, 0.02f), new Vector3(0.05f, 0.1f, 0.06f)).ToMesh("gun");
    static readonly Mesh Bat = new MeshBuilder().Cylinder(new Vector3(0, 0, 0), 0.03f, 0.75f, 6, true, 0.05f).ToMesh("bat");
    // A soft dark spot under the feet grounds the figure without a shadow pass.
    static readonly Mesh ShadowMesh = new MeshBuilder().Plane(new Vector3(0, 0.02f, 0), 0.8f, 0.8f).ToMesh("blob shadow");
    static readonly Material BlobShadow = new("blob shadow", new Color(0.04f, 0.05f, 0.07f, 0.6f), TextureKind.ContactShadow) { Transparent = true, Unlit = true };

    /// <summary>A short jolt of the upper body (a hit).</summary>
    public void Flinch() => flinch = 1f;

    /// <summary>Fall over and stay down.</summary>
    public void Fall()
    {
        if (fallen) return;
        fallen = true;
        fallTime = Time.GameTime;
        fallSide = Rng.Value < 0.5f ? -1f : 1f;
    }

    protected override void LateUpdate()
    {
        if (hips == null) return;
        float dt = Time.DeltaTime;
        if (fallen) { PoseFall(); return; }
        int state = animator != null ? animator.GetInteger("AnimState") : 0;
        if (animator != null && animator.ConsumeTrigger("Attack")) recoil = 1f;
        float speed = 0f;
        if (agent != null && agent.IsActiveAndEnabled) { var v = agent.Velocity; speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z); }
        bool moving = (state == 1 || state == 2) && speed > 0.05f;
        moveBlend = Mathf.MoveTowards(moveBlend, moving ? 1f : 0f, dt * 5f);
        runBlend = Mathf.MoveTowards(runBlend, state == 2 && speed > 2.2f ? 1f : 0f, dt * 4f);
        aimBlend = Mathf.MoveTowards(aimBlend, state == 3 ? 1f : 0f, dt * 8f);
        recoil = MathF.Max(0f, recoil - dt * 6f);
        flinch = MathF.Max(0f, flinch - dt * 5f);
        // A stride covers about 1.4 m walking and 2.4 m running: the legs keep pace with the ground.
        float stride = Mathf.Lerp(1.4f, 2.4f, runBlend);
        phase += (moving ? speed / stride : 0.8f) * MathF.PI * 2f * dt;
        if (phase > MathF.PI * 2f) phase -= MathF.PI * 2f;

        float s = MathF.Sin(phase);
        float swing = Mathf.Lerp(26f, 48f, runBlend) * moveBlend;
        float breathe = (1f - moveBlend) * MathF.Sin(phase) * 1.5f;
        float bob = moveBlend * MathF.Abs(MathF.Cos(phase)) * Mathf.Lerp(0.03f, 0.07f, runBlend);
        hips.LocalPosition = new Vector3(0, HipY + bob - runBlend * 0.04f, 0);
        hips.LocalRotation = Mathf.Euler(0, s * 6f * moveBlend, 0);
        legL.LocalRotation = Mathf.Euler(s * swing, 0, 0);
        legR.LocalRotation = Mathf.Euler(-s * swing, 0, 0);
        torso.LocalRotation = Mathf.Euler(runBlend * 12f + breathe - flinch * 14f, -s * 4f * moveBlend, 0);
        head.LocalRotation = Mathf.Euler(-runBlend * 8f + flinch * 10f, 0, 0);
        // Arms swing against the legs; in the attack pose the right arm points forward, the left supports it.
        float armSwing = swing * 0.8f;
        var freeL = Mathf.Euler(-s * armSwing, 0, -4f);
        var freeR = Mathf.Euler(s * armSwing, 0, 4f);
        var aimR = Mathf.Euler(-85f - recoil * 25f, 0, 0);
        var aimL = Mathf.Euler(-70f - recoil * 15f, 30f, 0);
        armR.LocalRotation = Quaternion.Slerp(freeR, aimR, aimBlend);
        armL.LocalRotation = Quaternion.Slerp(freeL, aimL, aimBlend * 0.8f);
    }

    void PoseFall()
    {
        float t = Mathf.Clamp01((Time.GameTime - fallTime) / 0.55f);
        // Once down the body lies still: its last pose set again every frame marked every bone's subtree
        // moved for nothing (the dead stay in the level). Skipped only while the bones hold, to the bit,
        // what that pose left on them.
        if (t >= 1f && _resting.Holds(this)) return;
        float e = t * t;
        // Knees give, then the body topples sideways-back and lies still.
        hips.LocalPosition = new Vector3(0, Mathf.Lerp(HipY, 0.14f, e), -0.4f * e);
        hips.LocalRotation = Mathf.Euler(-88f * e, 0, fallSide * 14f * e);
        legL.LocalRotation = Mathf.Euler(Mathf.Lerp(0, 10f, e), 0, -8f * e);
        legR.LocalRotation = Mathf.Euler(Mathf.Lerp(0, -6f, e), 0, 8f * e);
        torso.LocalRotation = Mathf.Euler(-6f * e, 0, 0);
        head.LocalRotation = Mathf.Euler(-10f * e, fallSide * 30f * e, 0);
        armL.LocalRotation = Mathf.Euler(-150f * e, 0, -30f * e);
        armR.LocalRotation = Mathf.Euler(-140f * e, 0, 35f * e);
        if (t >= 1f) _resting.Take(this);
        else _resting = default;
    }

    RestingPose _resting;

    /// <summary>The bones' local placement as the finished fall left it (a value: a copied model has its own).</summary>
    struct RestingPose
    {
        bool _taken;
        float _side;
        Transform _hips, _legL, _legR, _torso, _head, _armL, _armR;
        Vector3 _hipsPos;
        Quaternion _hipsRot, _legLRot, _legRRot, _torsoRot, _headRot, _armLRot, _armRRot;

        public void Take(HumanoidModel m)
        {
            _taken = true;
            _side = m.fallSide;
            (_hips, _legL, _legR, _torso, _head, _armL, _armR) = (m.hips, m.legL, m.legR, m.torso, m.head, m.armL, m.armR);
            _hipsPos = m.hips.LocalPosition;
            _hipsRot = m.hips.LocalRotation;
            _legLRot = m.legL.LocalRotation;
            _legRRot = m.legR.LocalRotation;
            _torsoRot = m.torso.LocalRotation;
            _headRot = m.head.LocalRotation;
            _armLRot = m.armL.LocalRotation;
            _armRRot = m.armR.LocalRotation;
        }

        public readonly bool Holds(HumanoidModel m) =>
            _taken && Bits(_side) == Bits(m.fallSide) && ReferenceEquals(_hips, m.hips) && ReferenceEquals(_legL, m.legL) && ReferenceEquals(_legR, m.legR) &&
            ReferenceEquals(_torso, m.torso) && ReferenceEquals(_head, m.head) && ReferenceEquals(_armL, m.armL) && ReferenceEquals(_armR, m.armR) &&
            Same(_hipsPos, m.hips.LocalPosition) && Same(_hipsRot, m.hips.LocalRotation) &&
            Same(_legLRot, m.legL.LocalRotation) && Same(_legRRot, m.legR.LocalRotation) &&
            Same(_torsoRot, m.torso.LocalRotation) && Same(_headRot, m.head.LocalRotation) &&
            Same(_armLRot, m.armL.LocalRotation) && Same(_armRRot, m.armR.LocalRotation);

        static bool Same(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);
        static bool Same(Quaternion a, Quaternion b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);
        static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
    }
}
