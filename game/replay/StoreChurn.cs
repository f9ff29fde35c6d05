using System.Globalization;
using Platform.Core;

namespace WreckingHour.Replays;

/// <summary>
/// "prefs-churn COUNT PREFIX": writes COUNT saved values as fast as the store takes them, and says so on
/// standard output after each write returned ("wrote KEY VALUE"). A crash test kills the run somewhere in
/// the middle and then checks that every value it was told about is in the store.
/// </summary>
public static class StoreChurn
{
    internal static void RegisterCommands() => ScenarioCommands.RegisterSetup("prefs-churn", Churn);

    static string Churn(ScenarioContext ctx, string[] a)
    {
        var ci = CultureInfo.InvariantCulture;
        if (a.Length != 2 || !int.TryParse(a[0], NumberStyles.Integer, ci, out var count) || count < 1)
            return $"usage: prefs-churn COUNT PREFIX, found '{string.Join(' ', a)}'";
        var prefix = a[1];
        var store = ctx.Engine.Prefs;
        var stdout = Console.Out;
        for (int i = 0; i < count; i++)
        {
            var key = prefix + "." + i.ToString(ci);
            if (i % 2 == 0)
            {
                int v = i * 7 + 1;
                store.SetInt(key, v);
                stdout.WriteLine($"wrote {key} i{v.ToString(ci)}");
            }
            else
            {
                var v = "v" + (i * 13).ToString(ci);
                store.SetString(key, v);
                stdout.WriteLine($"wrote {key} s{v}");
            }
            stdout.Flush();
        }
        return null;
    }
}
