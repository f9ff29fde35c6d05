#nullable disable
using WreckingHour.Level;

namespace Game.Tests.Level;

/// <summary>
/// The level's warm-up names some of the layers' own types by name (they are not open to the game): a
/// type renamed or moved would quietly drop out of it and the first blast of a level would hitch again.
/// </summary>
public class BlastWarmupTests
{
    [Fact]
    public void Every_type_the_warmup_compiles_is_found()
    {
        Assert.DoesNotContain(null, BlastWarmup.Code);
    }
}
