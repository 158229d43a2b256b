/*
 * Holds table titles to two rules: a title leaves its document's fingerprint unchanged, and a
 * missing or malformed one is refused when read. Each document is written to Levels/t.json under a
 * temporary assets folder, then read back through TableTitle, TableFingerprint or ObjectDocument.
 * xUnit builds a new instance per case, so the constructor and Dispose give each case a folder of
 * its own.
 */
using Flipora.Engine.Documents;
using Flipora.Game.Replay;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.Replay;

/// <summary>A table document's title: checked where it is read, and left out of the fingerprint that kept games are held to.</summary>
public sealed class TableTitleTests : IDisposable
{
    /// <summary>
    /// Carries no comma of its own, so each document places the commas round it; the single child
    /// is what lets the build test expect exactly one "Wall".
    /// </summary>
    private const string Walls = "\"children\": [{\"name\": \"Wall\"}]";
    private readonly string _assets = Directory.CreateTempSubdirectory("flipora-titles-").FullName;

    /// <summary>
    /// Write needs this folder in place, since File.WriteAllText does not create directories.
    /// </summary>
    public TableTitleTests() => Directory.CreateDirectory(Path.Combine(_assets, "Levels"));

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    [Fact]
    public void A_title_added_renamed_or_placed_first_leaves_the_fingerprint_as_the_table_had_it_before()
    {
        // Kept as a string before the loop, because every later call overwrites the same file.
        var untitled = Fingerprint($"{{\n  \"name\": \"T\",\n  {Walls}\n}}\n");
        string[] titled =
        [
            $"{{\n  \"name\": \"T\",\n  \"title\": \"Table 9 - Reef\",\n  {Walls}\n}}\n",
            $"{{\n  \"name\": \"T\",\n  \"title\": \"Table 9 - Sunken Reef\",\n  {Walls}\n}}\n",
            $"{{\n  \"title\": \"Table 9 - Reef\",\n  \"name\": \"T\",\n  {Walls}\n}}\n",
            $"{{\n  \"name\": \"T\",\n  {Walls},\n  \"title\": \"Table 9 - Reef\"\n}}\n",
        ];
        foreach (var document in titled)
        {
            // Assert.True is used for its message, which shows the document that broke the rule.
            Assert.True(Fingerprint(document) == untitled, "a title changed the fingerprint of\n" + document);
        }
        // What plays still counts.
        Assert.NotEqual(untitled, Fingerprint($"{{\n  \"name\": \"T2\",\n  \"title\": \"Table 9 - Reef\",\n  {Walls}\n}}\n"));
    }

    [Theory]
    [InlineData("\"title\": 9,", "field \"title\": must be a name on one line of at most 40 characters, e.g. \"Table 1 - Deep Sea\"")]
    [InlineData("\"title\": \"  \",", "field \"title\": must be a name on one line of at most 40 characters, e.g. \"Table 1 - Deep Sea\"")]
    [InlineData("\"title\": \"Table 9\\n- Reef\",", "field \"title\": must be a name on one line of at most 40 characters, e.g. \"Table 1 - Deep Sea\"")]
    [InlineData("", "field \"title\": is missing: every table has its title, e.g. \"title\": \"Table 1 - Deep Sea\"")]
    public void A_table_without_a_proper_title_is_refused_naming_the_file_and_the_field(string title, string fault)
    {
        // The fragment brings its own trailing comma, so the empty case is still valid JSON and
        // fails for the missing title, not for its syntax.
        var file = Write($"{{ \"name\": \"T\", {title} {Walls} }}");
        Assert.Equal($"{file}: {fault}", Assert.Throws<DocumentException>(() => TableTitle.Read(file)).Message);
    }

    [Fact]
    public void The_title_is_read_and_the_table_still_builds_around_it()
    {
        var file = Write($"{{ \"name\": \"T\", \"title\": \"Table 9 - Reef\", {Walls} }}");
        Assert.Equal("Table 9 - Reef", TableTitle.Read(file));
        Assert.Equal("Wall", Assert.Single(ObjectDocument.Load(file).Transform.Children).GameObject.Name);
        // Split cuts at the dash and drops the spaces round it; a title without one goes whole
        // into the first part and leaves the second empty, not null.
        Assert.Equal(("Table 9", "Reef"), TableTitle.Split(TableTitle.Read(file)));
        Assert.Equal(("Feature Table", ""), TableTitle.Split("Feature Table"));
    }

    private string Write(string document)
    {
        var file = Path.Combine(_assets, "Levels", "t.json");
        File.WriteAllText(file, document);
        return file;
    }

    private string? Fingerprint(string document)
    {
        Write(document);
        // The table is named relative to the assets folder and without ".json", which must match
        // the path Write uses.
        return TableFingerprint.Of(_assets, "Levels/t");
    }
}
