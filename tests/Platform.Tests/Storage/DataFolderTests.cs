namespace Tamerok.Platform.Tests.Storage;

public class DataFolderTests
{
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
}
