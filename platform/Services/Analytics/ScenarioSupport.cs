using Platform.Core;

namespace Platform.Services.Analytics;

/// <summary>
/// Scenario expectations on analytics: <c>expect event NAME</c> (at least one event of that name was
/// recorded in this run) and <c>expect event NAME N</c> (exactly N were).
/// </summary>
static class ScenarioSupport
{
    internal static void Register()
    {
        ScenarioCommands.RegisterExpectation("event", (ctx, args) =>
        {
            if (args.Length is < 1 or > 2) return (false, "usage: expect event NAME [COUNT]");
            int? want = null;
            if (args.Length == 2)
            {
                if (!int.TryParse(args[1], out var n) || n < 0) return (false, $"'{args[1]}' is not a count");
                want = n;
            }
            var s = AnalyticsService.For(ctx.Engine);
            int count = s.Events.ReadAll().Count(e => e.Session == s.SessionId && e.Name == args[0]);
            bool ok = want.HasValue ? count == want.Value : count > 0;
            return (ok, $"{count} event{(count == 1 ? "" : "s")} named {args[0]} in this run");
        });
    }
}
