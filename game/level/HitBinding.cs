using System.Reflection;
using Platform.Core;
using Platform.Kit;

namespace WreckingHour.Level;

/// <summary>
/// What a scene binds to a hit: the first damage that reaches this object calls <see cref="operation"/> (a
/// public operation without arguments) on <see cref="receiver"/>, once. Shop windows bind it to
/// <see cref="DestructibleObject.InsDest"/>, so a shot through the glass puts the breaking copy in its place.
/// </summary>
public class HitBinding : Component, IDamageable
{
    public Component receiver;
    public string operation = nameof(DestructibleObject.InsDest);
    public bool fired;

    MethodInfo _method;
    Component _resolvedFor;

    public void ApplyDamage(float damage)
    {
        if (fired || !(damage > 0f) || receiver == null) return;
        if (_resolvedFor != receiver)
        {
            _resolvedFor = receiver;
            _method = receiver.GetType().GetMethod(operation ?? "", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        }
        if (_method == null)
        {
            Log.Error($"{GameObject.Name}: the hit is bound to {receiver.GetType().Name}.{operation}, which takes no call without arguments.");
            fired = true;
            return;
        }
        fired = true;
        _method.Invoke(receiver, null);
    }
}
