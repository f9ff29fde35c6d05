/*
 * Lets a text scenario drive a running game and check it. Register, called when the kit is
 * installed, ties each command word to a handler. Command handlers act on the game and return null
 * once done, or a message saying what stopped them; expectation handlers read the game and return
 * a pass flag with the detail to report. Names go through Find, except in the counting checks, and
 * handlers that reach into a component continue through Target and then look up the field,
 * property or method by reflection. No state is kept between lines, so the player and the view are
 * looked up afresh each time.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Platform.Kit;
using Physics = Platform.Physics.Physics;

/// <summary>
/// Scenario lines for play: <c>aim NAME</c>, <c>teleport NAME</c>, <c>damage NAME AMOUNT</c>,
/// <c>setfield-on NAME TYPE.FIELD VALUE</c>, <c>call-on NAME TYPE.METHOD [ARG…]</c>, and the checks
/// <c>expect near NAME DIST</c>, <c>expect field-on NAME TYPE.FIELD VALUE</c>,
/// <c>expect health NAME &lt;|=|&gt; V</c>, <c>expect dead NAME</c>; for the world's checks <c>setref-on NAME
/// TYPE.FIELD OTHER</c>, <c>turn NAME YAW</c>, <c>expect distance A B &lt;|&gt; D</c>, <c>expect gone NAME</c> and
/// <c>expect count NAME N</c>. NAME <c>player</c> is the player object.
/// </summary>
public static class KitScenario
{
    /// <summary>
    /// Reflection here reaches public instance members only, inherited ones included; private and
    /// static members are reported as not found.
    /// </summary>
    const BindingFlags Inst = BindingFlags.Public | BindingFlags.Instance;
    /// <summary>
    /// Numbers are read and printed with a dot as the decimal mark, whatever the machine's locale,
    /// so a scenario behaves the same everywhere.
    /// </summary>
    static readonly CultureInfo CI = CultureInfo.InvariantCulture;

    internal static void Register()
    {
        ScenarioCommands.Register("aim", Aim);
        ScenarioCommands.Register("teleport", Teleport);
        ScenarioCommands.Register("damage", DamageCmd);
        ScenarioCommands.Register("setfield-on", SetFieldOn);
        ScenarioCommands.Register("call-on", CallOn);
        ScenarioCommands.RegisterExpectation("near", Near);
        ScenarioCommands.RegisterExpectation("field-on", FieldOn);
        ScenarioCommands.RegisterExpectation("health", Health);
        ScenarioCommands.RegisterExpectation("dead", Dead);
        ScenarioCommands.Register("setref-on", SetRefOn);
        ScenarioCommands.Register("turn", Turn);
        ScenarioCommands.RegisterExpectation("distance", Distance);
        ScenarioCommands.RegisterExpectation("gone", Gone);
        ScenarioCommands.RegisterExpectation("count", Count);
    }

    /// <summary>
    /// The object the main camera follows comes first; the "Player" tag is the fallback when there
    /// is no camera or it has no player object. Can be null, so callers check.
    /// </summary>
    static GameObject Player() => PlayerCamera.Main?.playerObj ?? GameObject.FindWithTag("Player");

    /// <summary>The named object; "player" is the player (unless something else carries that name).</summary>
    public static GameObject Find(ScenarioContext ctx, string name)
    {
        var go = ctx.FindObject(name);
        if (go == null && string.Equals(name, "player", StringComparison.OrdinalIgnoreCase)) go = Player();
        return go;
    }

    /// <summary>The middle of what is drawn or solid of an object, else its position.</summary>
    public static Vector3 CentreOf(GameObject go)
    {
        // The first collider found stands for the whole object, and a disabled or inactive one is
        // passed over because its bounds may not be where the object is seen. For an object of
        // several parts this is the middle of one part, not of the whole.
        var col = go.GetComponentInChildren<Collider>();
        if (col != null && col.IsActiveAndEnabled) return col.Bounds.Center;
        var r = go.GetComponentInChildren<Renderer>();
        if (r != null) return r.Bounds.Center;
        return go.Transform.Position;
    }

    /// <summary>
    /// Points the player's view at the middle of the named object in one step, without simulating
    /// look input.
    /// </summary>
    static string Aim(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 1) return "aim needs one object name";
        var go = Find(ctx, a[0]);
        if (go == null) return $"no object named '{a[0]}'";
        var view = PlayerCamera.Main;
        // A camera with no look input of its own borrows the one on its parent. With no camera at
        // all this ends up null too, so the check below also covers the use of view after it.
        var look = view?.lookInput ?? view?.Transform.Parent?.GetComponent<LookInput>();
        if (look == null) return "no player view to aim";
        var from = view.Transform.Position;
        var d = CentreOf(go) - from;
        // The limit is on the squared length, so it means about 0.001 units. Below that there is
        // no usable direction, and normalising a zero vector in AimAt would give NaN angles.
        if (d.LengthSquared() < 1e-6f) return $"'{a[0]}' is where the view is";
        AimAt(look, from, CentreOf(go));
        return null;
    }

    /// <summary>Turn the view at once so its centre points at <paramref name="target"/>.</summary>
    public static void AimAt(LookInput look, Vector3 from, Vector3 target)
    {
        // Needs a target that differs from the starting point. Yaw 0 is along +Z and grows towards
        // +X, and pitch is positive upwards: a target as far up as it is along +X gives yaw
        // atan2(0.71, 0) = 90 and pitch asin(0.71) = 45.
        var d = Vector3.Normalize(target - from);
        look.yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        // Rounding can leave a unit vector's Y just past 1, where Asin returns NaN; the clamp
        // prevents that.
        look.pitch = MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * Mathf.Rad2Deg;
        look.recoilX = look.recoilY = 0f;
        // The rotations are derived from the angles, so both must be set together or they
        // disagree. Pitch is negated because the turn about X runs opposite to the upward-positive
        // angle: 45 up becomes Euler(-45, 0, 0).
        look.yawRotation = Mathf.Euler(0, look.yaw, 0);
        look.pitchRotation = Mathf.Euler(-look.pitch, 0, 0);
        // In third person the look object's own transform is left alone and only the angles and
        // rotations change.
        if (!look.thirdPerson) look.Transform.Rotation = look.baseRotation * look.yawRotation * look.pitchRotation;
        var view = look.GetComponentInChildren<PlayerCamera>(true);
        // Any leftover local turn on the camera would add to the aim and move the centre of the
        // view off the target.
        if (view != null) view.Transform.LocalRotation = Quaternion.Identity;
        Physics.SyncTransforms();
    }

    /// <summary>
    /// Moves the player to the object's transform position, not to the middle that aim uses.
    /// </summary>
    static string Teleport(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 1) return "teleport needs one object name";
        var go = Find(ctx, a[0]);
        if (go == null) return $"no object named '{a[0]}'";
        var player = Player();
        if (player == null) return "no player to teleport";
        KitTeleport.Teleport(player, go.Transform.Position);
        return null;
    }

    static string DamageCmd(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 2) return "damage needs NAME AMOUNT";
        var go = Find(ctx, a[0]);
        if (go == null) return $"no object named '{a[0]}'";
        // NaN and infinity parse as floats, so they are refused separately. Zero and negative
        // amounts pass through to the receiver.
        if (!float.TryParse(a[1], NumberStyles.Float, CI, out var amount) || !float.IsFinite(amount)) return $"'{a[1]}' is not an amount";
        // Looks on the object and up its parents first, as a real hit does, and only then down
        // among its children, so naming a root whose damageable part sits below it still works.
        var d = Damage.Find(go) ?? go.GetComponentInChildren<IDamageable>();
        if (d == null) return $"'{a[0]}' has nothing that takes damage";
        d.ApplyDamage(amount);
        return null;
    }

    /// <summary>
    /// The object's own component wins; otherwise the first match in its children, inactive ones
    /// included. Null when there is none.
    /// </summary>
    static Component ComponentOn(GameObject go, Type t) =>
        (Component)(go.GetComponent(t) ?? go.GetComponentsInChildren<Component>(true).FirstOrDefault(t.IsInstanceOfType));

    /// <summary>
    /// A field is preferred to a property of the same name, and indexers are skipped because they
    /// cannot be read without arguments. Gives (null, null) when nothing fits.
    /// </summary>
    static (MemberInfo member, Type type) Member(Type t, string name)
    {
        var f = t.GetField(name, Inst);
        if (f != null) return (f, f.FieldType);
        var p = t.GetProperty(name, Inst);
        if (p != null && p.GetIndexParameters().Length == 0) return (p, p.PropertyType);
        return (null, null);
    }

    /// <summary>Find NAME and the component TYPE on it, from "NAME TYPE.MEMBER".</summary>
    static string Target(ScenarioContext ctx, string name, string typeMember, out Component c, out Type t, out string member)
    {
        // Returns null on success and the error text otherwise. The out values are to be used only
        // after a null return: when the component is missing, type and member are already filled
        // in but c is null.
        c = null; t = null; member = null;
        var go = Find(ctx, name);
        if (go == null) return $"no object named '{name}'";
        var (type, m, err) = ScenarioContext.ParseTarget(typeMember);
        if (err != null) return err;
        t = type; member = m;
        c = ComponentOn(go, type);
        return c == null ? $"'{name}' has no {type.Name}" : null;
    }

    static string SetFieldOn(ScenarioContext ctx, string[] a)
    {
        if (a.Length < 3) return "setfield-on needs NAME TYPE.FIELD VALUE";
        var err = Target(ctx, a[0], a[1], out var c, out var t, out var name);
        if (err != null) return err;
        var (member, type) = Member(t, name);
        if (member == null) return $"{t.Name} has no public field '{name}'";
        object value;
        // The value is taken from the third argument to the end of the line, and parsed to the
        // member's own type. Only a FormatException becomes a scenario message; other exceptions
        // pass through.
        try { value = ScenarioContext.ParseValue(ctx.Rest(2), type); }
        catch (FormatException ex) { return $"{t.Name}.{name}: {ex.Message}"; }
        return ScenarioContext.Assign(member, t, name, c, value);
    }

    static string CallOn(ScenarioContext ctx, string[] a)
    {
        if (a.Length < 2) return "call-on needs NAME TYPE.METHOD";
        var err = Target(ctx, a[0], a[1], out var c, out var t, out var name);
        if (err != null) return err;
        var args = a[2..];
        // Overloads are narrowed by name and exact argument count, so optional parameters must be
        // written out. "call-on NAME Animator.Play walk 0.5" leaves two arguments and keeps
        // methods named Play with two parameters; the first whose arguments parse is then called
        // on c.
        var candidates = t.GetMethods(Inst).Where(m => m.Name == name && m.GetParameters().Length == args.Length).ToList();
        if (candidates.Count == 0) return $"{t.Name} has no public method '{name}' taking {args.Length} arguments";
        return ScenarioContext.CallFirstThatParses(candidates, t, name, args, _ => (c, null));
    }

    static (bool, string) Near(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 2) return (false, "expect near needs NAME DIST");
        if (!float.TryParse(a[1], NumberStyles.Float, CI, out var dist)) return (false, $"'{a[1]}' is not a distance");
        var go = Find(ctx, a[0]);
        if (go == null) return (false, $"no object named '{a[0]}'");
        var player = Player();
        if (player == null) return (false, "no player");
        float d = Vector3.Distance(player.Transform.Position, go.Transform.Position);
        // The limit is inclusive, and the distance runs between transform positions, not surfaces.
        return (d <= dist, $"{d.ToString("0.##", CI)} m away");
    }

    static (bool, string) FieldOn(ScenarioContext ctx, string[] a)
    {
        if (a.Length < 3) return (false, "expect field-on needs NAME TYPE.FIELD [<|>|!=|=] VALUE");
        var err = Target(ctx, a[0], a[1], out var c, out var t, out var name);
        if (err != null) return (false, err);
        var (member, type) = Member(t, name);
        if (member == null) return (false, $"{t.Name} has no public field '{name}'");
        object value = member is FieldInfo f ? f.GetValue(c) : ((PropertyInfo)member).GetValue(c);
        // The operator may be left out, which means "=". "NAME T.F > 3" has four arguments, so ">"
        // is the operator and the value starts at index 3; "NAME T.F 3" has three, so the value
        // starts at index 2. With only three, even a lone "<" is read as the value.
        bool compared = a.Length >= 4 && ScenarioContext.IsComparison(a[2]);
        bool ok = ScenarioContext.Compare(value, compared ? a[2] : "=", ctx.Rest(compared ? 3 : 2), type, out var found);
        return (ok, $"{t.Name}.{name} = {found}");
    }

    static (bool, string) Distance(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 4 || a[2] is not ("<" or ">")) return (false, "expect distance needs A B <|> D");
        if (!float.TryParse(a[3], NumberStyles.Float, CI, out var want)) return (false, $"'{a[3]}' is not a distance");
        var from = Find(ctx, a[0]);
        if (from == null) return (false, $"no object named '{a[0]}'");
        var to = Find(ctx, a[1]);
        if (to == null) return (false, $"no object named '{a[1]}'");
        float d = Vector3.Distance(from.Transform.Position, to.Transform.Position);
        // Both comparisons are strict, so a distance of exactly D fails either way.
        return (a[2] == "<" ? d < want : d > want, $"{d.ToString("0.##", CI)} m apart");
    }

    /// <summary>
    /// Skips Find, so "player" has no special meaning here and matches only objects that carry that
    /// name.
    /// </summary>
    static int ActiveNamed(ScenarioContext ctx, string name) => ctx.FindObjects(name).Count(o => o.ActiveInHierarchy);

    static (bool, string) Gone(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 1) return (false, "expect gone needs one name");
        int n = ActiveNamed(ctx, a[0]);
        // An inactive object counts as gone just like a destroyed one, and so does a name that
        // matches nothing.
        return (n == 0, n == 1 ? $"'{a[0]}' is active" : $"{n} active objects named '{a[0]}'");
    }

    static (bool, string) Count(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 2) return (false, "expect count needs NAME N");
        if (!int.TryParse(a[1], NumberStyles.Integer, CI, out var want) || want < 0) return (false, $"'{a[1]}' is not a count");
        int n = ActiveNamed(ctx, a[0]);
        return (n == want, $"{n} active objects named '{a[0]}'");
    }

    static string SetRefOn(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 3) return "setref-on needs NAME TYPE.FIELD OTHER";
        var err = Target(ctx, a[0], a[1], out var c, out var t, out var name);
        if (err != null) return err;
        var (member, type) = Member(t, name);
        if (member == null) return $"{t.Name} has no public field '{name}'";
        object value;
        // These two words clear the reference before any lookup, so an object with either name
        // cannot be assigned this way.
        if (a[2] is "null" or "none") value = null;
        else
        {
            var other = Find(ctx, a[2]);
            if (other == null) return $"no object named '{a[2]}'";
            // The member's declared type decides what is taken from the other object; a member
            // typed as plain object receives the GameObject itself.
            if (type == typeof(GameObject) || type == typeof(object)) value = other;
            else if (type == typeof(Transform)) value = other.Transform;
            else if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            {
                value = other.GetComponent(type) ?? (object)other.GetComponentsInChildren<Component>(true).FirstOrDefault(type.IsInstanceOfType);
                if (value == null) return $"'{a[2]}' has no {type.Name} for {t.Name}.{name}";
            }
            else return $"{t.Name}.{name} is a {type.Name}, not an object reference";
        }
        return ScenarioContext.Assign(member, t, name, c, value);
    }

    static string Turn(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 2) return "turn needs NAME YAW";
        if (!float.TryParse(a[1], NumberStyles.Float, CI, out var yaw) || !float.IsFinite(yaw)) return $"'{a[1]}' is not an angle in degrees";
        var go = Find(ctx, a[0]);
        if (go == null) return $"no object named '{a[0]}'";
        // Replaces the whole rotation, so any pitch or roll the object had is lost.
        go.Transform.Rotation = Mathf.Euler(0f, yaw, 0f);
        // The player faces where the view looks: turning the player turns the view.
        var view = PlayerCamera.Main;
        if (view != null && go == view.playerObj && view.lookInput is { } look)
        {
            // Yaw and its rotation change together and pitch stays as it was. Without this the
            // view would keep its old heading while the player's body faced the new one.
            look.yaw = yaw;
            look.yawRotation = Mathf.Euler(0, yaw, 0);
            if (!look.thirdPerson) look.Transform.Rotation = look.baseRotation * look.yawRotation * look.pitchRotation;
        }
        Physics.SyncTransforms();
        return null;
    }

    /// <summary>
    /// The nearest health on the object or its parents wins, so naming a limb reads its owner's
    /// health. Children, inactive ones included, are searched only when nothing above has any.
    /// </summary>
    static IHealth HealthOf(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<IHealth>() is { } h) return h;
        return go.GetComponentInChildren<IHealth>(true);
    }

    static (bool, string) Health(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 3 || a[1] is not ("<" or "=" or ">")) return (false, "expect health needs NAME <|=|> V");
        if (!float.TryParse(a[2], NumberStyles.Float, CI, out var v)) return (false, $"'{a[2]}' is not a number");
        var go = Find(ctx, a[0]);
        if (go == null) return (false, $"no object named '{a[0]}'");
        var h = HealthOf(go);
        if (h == null) return (false, $"'{a[0]}' has no health");
        float hp = h.Health;
        // "=" allows a difference of 0.001 for float rounding, while "<" and ">" have no
        // tolerance: health 50.0005 passes both "= 50" and "> 50". The default arm can only be
        // "=", as other operators were turned away above.
        bool ok = a[1] switch { "<" => hp < v, ">" => hp > v, _ => MathF.Abs(hp - v) <= 1e-3f };
        return (ok, $"health {hp.ToString("0.##", CI)}");
    }

    /// <summary>
    /// The object must still be found and have health: one that is missing fails the check instead
    /// of counting as dead.
    /// </summary>
    static (bool, string) Dead(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 1) return (false, "expect dead needs one name");
        var go = Find(ctx, a[0]);
        if (go == null) return (false, $"no object named '{a[0]}'");
        var h = HealthOf(go);
        if (h == null) return (false, $"'{a[0]}' has no health");
        return (h.IsDead, h.IsDead ? "dead" : $"alive, health {h.Health.ToString("0.##", CI)}");
    }
}
