/*
 * Finds static methods marked with BenchCaseAttribute in this assembly by reflection and runs the
 * one whose name is the first argument, so a new case needs no entry in a list.
 */
using System.Reflection;

namespace Bench;

/// <summary>Marks a static <c>void Run(string[] args)</c> benchmark, run as <c>bench NAME [args]</c>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BenchCaseAttribute : Attribute
{
    public string Name { get; }
    public string About { get; }
    public BenchCaseAttribute(string name, string about) { Name = name; About = about; }
}

public static class Program
{
    public static int Main(string[] args)
    {
        var cases = typeof(Program).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Select(m => (m, a: m.GetCustomAttribute<BenchCaseAttribute>()))
            .Where(x => x.a != null)
            .OrderBy(x => x.a.Name)
            .ToList();
        // Asking for the list exits with 0, an unknown name with 2.
        if (args.Length == 0 || cases.All(c => c.a.Name != args[0]))
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- NAME [args]");
            foreach (var (_, a) in cases) Console.WriteLine($"  {a.Name,-12} {a.About}");
            return args.Length == 0 ? 0 : 2;
        }
        var (method, _) = cases.First(c => c.a.Name == args[0]);
        // The wrapping object array makes the strings one argument; passed bare, they would be
        // taken as the argument list itself.
        method.Invoke(null, new object[] { args.Skip(1).ToArray() });
        return Environment.ExitCode;   // a bench that refused its arguments set it
    }
}
