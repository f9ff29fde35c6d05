using Platform.Rendering.Ui;

namespace Platform.Tests.Rendering;

/// <summary>
/// Text asks for fonts at any pixel size (shrink-to-fit, pops that grow, ads laid out by their height);
/// each size loaded is an atlas of megabytes, so the sizes loaded must be few and near what was asked.
/// </summary>
public class FontStepTests
{
    [Fact]
    public void Every_size_from_6_to_400_px_is_served_by_few_fonts_each_at_most_8_percent_smaller_than_asked()
    {
        var steps = new HashSet<int>();
        for (int px = 6; px <= 400; px++)
        {
            int step = UiPainter.FontStep(px);
            steps.Add(step);
            Assert.InRange(step, 6, px);
            // up to 24 px every size is its own font; above, one at most 8 % smaller
            Assert.True(px <= 24 ? step == px : step >= px / 1.09f, $"{px} px is drawn from a {step} px font");
        }
        Assert.InRange(steps.Count, 19, 19 + 40);
        Assert.True(UiPainter.FontStep(10_000) <= 400 && UiPainter.FontStep(-3) == 6);
    }
}
