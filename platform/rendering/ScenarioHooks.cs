using System.Linq.Expressions;
using System.Reflection;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Adds our scenario commands to the engine's command registry (<c>ScenarioCommands.Register</c>).
/// Looked up by name so this layer builds whether or not the scenario runner is part of the build.
/// </summary>
internal static class ScenarioHooks
{
    static MethodInfo _register;
    static Type _ctx;
    static bool _looked;

    public static bool Register(string verb, Func<string[], string> run)
    {
        if (!_looked)
        {
            _looked = true;
            var asm = typeof(Engine).Assembly;
            var reg = asm.GetType("Platform.Core.ScenarioCommands");
            _ctx = asm.GetType("Platform.Core.ScenarioContext");
            _register = reg?.GetMethod("Register", BindingFlags.Public | BindingFlags.Static);
        }
        if (_register == null || _ctx == null) return false;
        var delegateType = _register.GetParameters()[1].ParameterType;
        var pc = Expression.Parameter(_ctx, "ctx");
        var pa = Expression.Parameter(typeof(string[]), "args");
        var body = Expression.Invoke(Expression.Constant(run), pa);
        var fn = Expression.Lambda(delegateType, body, pc, pa).Compile();
        try { _register.Invoke(null, new object[] { verb, fn }); return true; }
        catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"registering scenario command '{verb}'"); return false; }
    }
}
