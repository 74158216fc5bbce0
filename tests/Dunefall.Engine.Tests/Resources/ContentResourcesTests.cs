/*
 * Checks how ContentResources turns a relative name into a file below ContentRoot, and which
 * exceptions a refused name, a missing file or unusable JSON brings. ContentRoot is static, so the
 * constructor, which xUnit runs again for each test case, points it at a fresh temporary folder,
 * and Dispose resets it before deleting that folder. Economy and Prices are the shapes that the
 * JSON tests load into.
 */
using Dunefall.Engine.Resources;
using Dunefall.Engine.Tests.Support;

namespace Dunefall.Engine.Tests.Resources;

public sealed class ContentResourcesTests : IDisposable
{
    private readonly TempFolder dir = new();

    public ContentResourcesTests()
    {
        ContentResources.ContentRoot = Path.Combine(dir.Path, "content");
        Directory.CreateDirectory(Path.Combine(dir.Path, "content", "texts"));
        File.WriteAllText(Path.Combine(dir.Path, "content", "texts", "hello.txt"), "héllo");
        // This lies one level above the content root, so "../secret.txt" names a file that exists;
        // a refusal then comes from the name check and not from a missing file.
        File.WriteAllText(Path.Combine(dir.Path, "secret.txt"), "outside");
    }

    public void Dispose()
    {
        ContentResources.Reset();
        dir.Dispose();
    }

    [Fact]
    public async Task A_thread_scope_reads_another_folder_on_that_thread_alone()
    {
        var other = Path.Combine(dir.Path, "other");
        Directory.CreateDirectory(Path.Combine(other, "texts"));
        File.WriteAllText(Path.Combine(other, "texts", "hello.txt"), "other");
        var seen = await Task.Run(() =>
        {
            string inside;
            // Both reads sit in one lambda without an await, so they run on the same pool thread:
            // the second shows that disposing the scope gives that thread the shared root back.
            using (ContentResources.RootOnThisThread(other)) inside = ContentResources.LoadText("texts/hello.txt");
            return (inside, after: ContentResources.LoadText("texts/hello.txt"));
        });
        Assert.Equal(("other", "héllo"), seen);
        Assert.Equal("héllo", ContentResources.LoadText("texts/hello.txt"));
    }

    public sealed class Economy
    {
        /// <summary>
        /// Public fields next to a property: the loader has to fill both kinds, and nested objects
        /// too.
        /// </summary>
        public int StartCoins;
        public List<string> Worlds = new();
        public Prices? Shop { get; set; }
    }

    public sealed class Prices
    {
        public float Soda;
    }

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(dir.Path, "content", name), text);

    [Fact]
    public void Text_and_json_load_by_relative_name_with_fields_filled()
    {
        Assert.Equal("héllo", ContentResources.LoadText("texts/hello.txt"));
        Assert.True(ContentResources.Exists("texts/hello.txt"));
        Assert.False(ContentResources.Exists("texts/none.txt"));

        // The text holds a // comment, which strict JSON forbids, so this also requires the loader
        // to skip comments.
        Write("economy.json", "{ // authored by hand\n \"StartCoins\": 50, \"Worlds\": [\"sand\", \"ice\"], \"Shop\": {\"Soda\": 2.5} }");
        var e = ContentResources.LoadJson<Economy>("economy.json");
        Assert.Equal(50, e.StartCoins);
        Assert.Equal(new[] { "sand", "ice" }, e.Worlds);
        Assert.Equal(2.5f, e.Shop!.Soda);
    }

    [Fact]
    public void Default_root_is_next_to_the_executable()
    {
        ContentResources.Reset();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), ContentResources.ContentRoot);
    }

    [Theory]
    [InlineData("broken.json", "{\"StartCoins\": 50,\n \"Worlds\": [1}", "'broken.json' is not a valid Economy at line 2")]
    [InlineData("wrongtype.json", "{\"StartCoins\": \"many\"}", "$.StartCoins")]
    [InlineData("null.json", "null", "'null.json' holds null instead of a Economy")]
    public void Bad_json_errors_name_the_file_and_the_place(string name, string text, string expected)
    {
        Write(name, text);
        var e = Assert.Throws<InvalidDataException>(() => ContentResources.LoadJson<Economy>(name));
        Assert.Contains(expected, e.Message);
        Assert.Contains(name, e.Message);
    }

    [Fact]
    public void A_missing_file_names_the_file_and_the_folder()
    {
        var e = Assert.Throws<FileNotFoundException>(() => ContentResources.LoadText("texts/missing.json"));
        Assert.Contains("'texts/missing.json'", e.Message);
        Assert.Contains(ContentResources.ContentRoot, e.Message);
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("texts/../../secret.txt")]
    [InlineData(@"texts\..\..\secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData(@"C:\Windows\win.ini")]
    [InlineData("texts//hello.txt")]
    [InlineData("")]
    public void Absolute_or_escaping_names_are_refused(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => ContentResources.LoadText(name));
        Assert.Contains("Content name", e.Message);
        // Exists throws for such a name too, rather than answering false.
        Assert.Throws<ArgumentException>(() => ContentResources.Exists(name));
    }
}
