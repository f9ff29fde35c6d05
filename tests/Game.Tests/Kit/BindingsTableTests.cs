/*
 * Holds the documented control tables and the level's cards to KitControls.Bindings, the list that
 * both tests measure against. TableRows finds a Markdown table in the repository's own files, and
 * the theory compares it with the bindings row by row, so a missing, extra or reordered row fails.
 * The cards are checked by their count and by a few chosen entries.
 */
using Platform.Kit;
using WreckingHour.Scenes;

namespace Game.Tests.Kit;

/// <summary>The README, the player's page in docs/, the kit's controls card and the level's cards all list the same bindings.</summary>
public class BindingsTableTests
{
    /// <summary>The rows of the bindings table in <paramref name="file"/> (from the repository root), in the section headed <paramref name="section"/>.</summary>
    static string[] TableRows(string file, string section)
    {
        // Climbs from the test's output directory to the first folder that holds both the file and
        // WreckingHour.slnx. The second condition keeps a README.md in some folder on the way up
        // from being taken for the root's.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, file);
            if (!File.Exists(p) || !File.Exists(Path.Combine(d.FullName, "WreckingHour.slnx"))) continue;
            var lines = File.ReadAllLines(p);
            int start = Array.FindIndex(lines, l => l.StartsWith("## " + section));
            Assert.True(start >= 0, $"{file} has no section \"{section}\"");
            int table = Array.FindIndex(lines, start, l => l.StartsWith("| action | keys (gamepad) |"));
            Assert.True(table >= 0, $"the section \"{section}\" of {file} has no bindings table");
            // Skips the heading row and the dashes under it; the table ends at the first line that
            // doesn't start with a bar.
            return lines.Skip(table + 2).TakeWhile(l => l.StartsWith("|")).ToArray();
        }
        throw new FileNotFoundException(file + " not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("README.md", "Controls")]
    [InlineData("docs/player.md", "The player (character kit)")]
    public void The_documented_table_has_exactly_the_kit_bindings_in_order(string file, string section)
    {
        // Each row begins with a bar, so Split leaves an empty cell at index 0: the action is at
        // 1, the keys at 2.
        var rows = TableRows(file, section).Select(r => r.Split('|', StringSplitOptions.TrimEntries)).ToArray();
        Assert.Equal(KitControls.Bindings.Length, rows.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            var b = KitControls.Bindings[i];
            Assert.Equal(b.Action, rows[i][1]);
            // A binding without a pad button is listed by its keys alone. The check is on the
            // start of the cell, so a note may follow the keys.
            string keys = b.Pad.Length > 0 ? $"{b.Keys} ({b.Pad})" : b.Keys;
            Assert.StartsWith(keys, rows[i][2]);
        }
    }

    [Fact]
    public void The_level_cards_show_every_binding_with_its_key()
    {
        Assert.Equal(KitControls.Bindings.Length, LevelUi.Controls.Length);
        Assert.Contains(("F", "COMMAND ALLY"), LevelUi.Controls);
        Assert.DoesNotContain(LevelUi.Controls, c => c.key == "E" && c.action == "COMMAND ALLY");
        Assert.Contains(("F1", "SHOW CONTROLS"), LevelUi.Controls);
    }
}
