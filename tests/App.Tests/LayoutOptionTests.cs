/*
 * Starts the app headless with the --layout option, once with broken files, which must end the
 * start with exit code 1 before a save exists, and once with a good copy, which must play.
 */
namespace App.Tests;

public sealed class LayoutOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fishharbor-layout-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The first row is valid JSON whose group lacks "price", so the message must name that entry
    /// and that field. The second cannot be parsed, so there is no entry to name, and "file" and
    /// "-" stand in their place.
    /// </summary>
    [Theory]
    [InlineData("""{ "groups": [ { "name": "A", "pad": "first", "building": "well", "at": [0, 9], "size": [1, 1], "site": [2, 9] } ] }""", "groups[0] \"A\"", "price")]
    [InlineData("{ not json", "file", "-")]
    public void A_malformed_layout_file_stops_the_start_with_one_line_naming_file_entry_and_field_and_exit_1(string json, string entry, string field)
    {
        string layout = Path.Combine(_dir, "layout.json");
        File.WriteAllText(layout, json);
        var stderr = new StringWriter();
        int code = AppMain.Run(["--headless", "--frames", "5", "--layout", layout, "--data-dir", Path.Combine(_dir, "data")], new StringWriter(), stderr);

        Assert.Equal(1, code);
        // The trailing line end is trimmed first, so any line break still found means a second
        // line.
        string message = stderr.ToString().TrimEnd();
        Assert.DoesNotContain('\n', message);
        Assert.Contains(layout, message);
        Assert.Contains(entry, message);
        Assert.Contains($"\"{field}\"", message);
        // Nothing was started: no save was made.
        Assert.False(File.Exists(Path.Combine(_dir, "data", "save.db")));
    }

    [Fact]
    public void A_copy_of_the_shipped_layout_given_by_option_plays()
    {
        string layout = Path.Combine(_dir, "layout.json");
        // The copy lies outside the app's own folder, which shows that the option takes a file
        // from anywhere.
        File.Copy(HarborLayout.ShippedPath, layout);
        var stderr = new StringWriter();
        int code = AppMain.Run(["--headless", "--frames", "5", "--layout", layout, "--data-dir", Path.Combine(_dir, "data")], new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
    }
}
