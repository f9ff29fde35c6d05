#nullable disable
using System.Runtime.InteropServices;
using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>
/// Code warmed up ahead is what its first call runs: after <see cref="CodeWarmup.Prepare"/> the first call
/// of a path (its own methods, the closure it makes, the list of a struct it fills and walks) compiles
/// nothing on the calling thread. Kinds of method that cannot be compiled ahead are passed over, not fatal.
/// </summary>
public class CodeWarmupTests
{
    sealed class Path
    {
        public struct Pair { public int A; public float B; }
        readonly List<Pair> _pairs = new();

        public int Run(int n)
        {
            for (int i = 0; i < n; i++) _pairs.Add(new Pair { A = i, B = i * 0.5f });
            int sum = 0;
            foreach (var p in _pairs) sum += p.A;
            Func<int, int> twice = x => x * 2 + n;
            return twice(sum) + Nested.Third(sum);
        }

        static class Nested { public static int Third(int x) => x / 3; }
    }

    /// <summary>Methods of every kind the warm-up must step over.</summary>
    abstract class Awkward
    {
        public abstract void NoBody();
        public T Generic<T>(T x) => x;
        [DllImport("no-such-library-for-warmup")] public static extern int Missing();
        public sealed class Open<T> { public T Value; public List<T> Items = new(); }
    }

    [Fact]
    public async Task The_first_call_of_a_warmed_path_compiles_nothing_on_its_thread()
    {
        int prepared = await CodeWarmup.Prepare(new[] { typeof(Path) });
        Assert.True(prepared > 0);

        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int result = new Path().Run(40);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(780 * 2 + 40 + 260, result);
        Assert.Equal(0, compiled);
    }

    [Fact]
    public async Task Methods_that_cannot_be_compiled_ahead_are_passed_over()
    {
        int prepared = await CodeWarmup.Prepare(new[] { typeof(Awkward), null, typeof(List<>), typeof(IDisposable) });
        // The abstract method, the generic one, the open types, the interface and the method of a library
        // that is not there are passed over: the constructor is all there is to compile.
        Assert.Equal(1, prepared);
    }
}
