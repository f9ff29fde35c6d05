using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Platform.Testing;

/// <summary>Outcome of a script: passed, or the first line that didn't hold and why.</summary>
public readonly record struct ScenarioResult(bool Passed, int FailedLine, string Message, int Frames)
{
    public int ExitCode => Passed ? 0 : 1;
    public override string ToString() => Passed ? $"PASS ({Frames} frames)" : $"FAIL line {FailedLine}: {Message}";
}
