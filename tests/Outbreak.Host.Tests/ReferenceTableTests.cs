/*
 * Checks the screen table and the stored pictures against each other without starting the game.
 * One test checks that screen and run names are unique and plain enough to become file names; the
 * other builds each file name the table can yield and looks for stored files outside that set. In
 * either update mode those files are deleted, otherwise they fail the test.
 */
using Xunit.Abstractions;

namespace Outbreak.Host.Tests;

/// <summary>The table of reference screens against the pictures kept in tests/reference.</summary>
public class ReferenceTableTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_screen_and_run_has_a_name_of_its_own_fit_for_a_file()
    {
        foreach (var names in new[] { ReferenceScreens.All.Select(e => e.Screen.Name).ToList(), ReferenceScreens.Runs.Select(r => r.Name).ToList() })
        {
            Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
            Assert.All(names, n => Assert.Matches("^[a-z0-9]+(-[a-z0-9]+)*$", n));
        }
    }

    [Fact]
    public void Every_stored_picture_belongs_to_a_screen_of_the_table()
    {
        // A screen yields one name per size, so "main" wants main-1280x720.png and
        // main-640x360.png; renaming a screen or dropping a size makes its stored pictures stale.
        var wanted = ReferenceScreens.All.SelectMany(e => ReferenceScreens.Sizes.Select(e.Screen.FileName)).ToHashSet(StringComparer.Ordinal);
        var folder = ReferencePictures.Stored;
        var stale = Directory.Exists(folder)
            ? Directory.GetFiles(folder).Select(Path.GetFileName).Where(f => !wanted.Contains(f!)).Order(StringComparer.Ordinal).ToList()
            : [];
        if (ReferencePictures.Updating != ReferencePictures.Update.None)
        {
            foreach (var file in stale)
            {
                File.Delete(Path.Combine(folder, file!));
                output.WriteLine($"removed tests/reference/{file}: no screen of that name");
            }
            return;
        }
        Assert.True(stale.Count == 0, $"tests/reference holds pictures of no screen in ReferenceScreens: {string.Join(", ", stale)} " +
                                      "(scripts/update-references.sh removes them)");
    }
}
