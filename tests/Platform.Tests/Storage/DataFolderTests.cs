/*
 * Checks how the data folder's path is chosen and how the folder is made ready. Resolve gets its
 * environment lookup and home path as arguments, so these tests don't depend on the machine's own
 * variables. Prepare works on the real disk inside a temporary folder and answers null on success
 * or a message describing the problem.
 */
namespace Tamerok.Platform.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// Blank counts as not given, for the override and the variable alike, and a relative XDG path
    /// is passed over in favour of the home folder. An override is used as it stands, without
    /// "tamerok" appended.
    /// </summary>
    [Theory]
    [InlineData("/tmp/given", "/xdg", "/home/u", "/tmp/given")]
    [InlineData(null, "/xdg/data", "/home/u", "/xdg/data/tamerok")]
    [InlineData(null, "relative/data", "/home/u", "/home/u/.local/share/tamerok")]
    [InlineData("", "", "/home/u", "/home/u/.local/share/tamerok")]
    [InlineData("  ", null, "/home/u", "/home/u/.local/share/tamerok")]
    public void The_data_folder_is_the_override_else_the_xdg_data_home_else_the_home_share_folder(
        string? overrideDir, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, DataFolder.Resolve(overrideDir, k => env.GetValueOrDefault(k), home));
    }

    [Fact]
    public void A_relative_override_becomes_an_absolute_path()
    {
        var resolved = DataFolder.Resolve("saves", _ => null, "/home/u");
        Assert.True(Path.IsPathFullyQualified(resolved));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), resolved);
    }

    [Fact]
    public void Without_an_override_or_a_home_the_error_names_the_flag()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, _ => null, ""));
        Assert.Contains("--data-dir", ex.Message);
    }

    [Fact]
    public void Preparing_creates_the_folder_and_its_parents_and_leaves_nothing_in_it()
    {
        using var temp = new TempFolder();
        string folder = temp.File("a/b/tamerok");
        // Null means no problem. The second call below shows that a folder already there is no
        // problem either.
        Assert.Null(DataFolder.Prepare(folder));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
        Assert.Null(DataFolder.Prepare(folder));
    }

    [Fact]
    public void A_file_in_the_way_of_the_data_folder_is_named_in_the_problem()
    {
        using var temp = new TempFolder();
        string file = temp.File("plain");
        File.WriteAllText(file, "");
        // The obstacle is the parent here and the target itself in the next check; both messages
        // must name the file that blocks the way.
        Assert.Equal($"cannot create the data folder {file}/tamerok: {file} is a file, not a folder", DataFolder.Prepare(Path.Combine(file, "tamerok")));
        Assert.Equal($"cannot create the data folder {file}: {file} is a file, not a folder", DataFolder.Prepare(file));
    }
}
