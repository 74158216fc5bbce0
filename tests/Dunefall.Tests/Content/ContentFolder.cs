/*
 * Gives a test its own directory under the system's temporary path, so files can be damaged or
 * deleted without touching the shipped ones. Fill it with Write, or start from CopyOfShipped, then
 * call Load or pass Root to the code being tested. Dispose deletes the directory, so hold the
 * folder in a using.
 */
using Dunefall.Content;
using Dunefall.Engine;

namespace Dunefall.Tests.Content;

/// <summary>A throw-away content folder: the shipped translation table plus whatever files a test writes.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder(bool withShippedTexts = true)
    {
        // The GUID keeps tests that run at the same time in separate directories.
        Root = Path.Combine(Path.GetTempPath(), "dunefall-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        if (withShippedTexts)
        {
            Directory.CreateDirectory(Path.Combine(Root, "texts"));
            File.Copy(Path.Combine(ShippedRoot, "texts", "translations.json"), Path.Combine(Root, "texts", "translations.json"));
        }
    }

    public static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string Root { get; }

    public ContentFolder Write(string name, string json)
    {
        var path = Path.Combine(Root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    /// <summary>Loads with the game's components and the test components.</summary>
    public ContentLibrary Load()
    {
        var registry = ComponentRegistry.Build(typeof(ContentLibrary).Assembly, typeof(Component).Assembly);
        registry.Add(typeof(Probe));
        return ContentLibrary.Load(Root, registry);
    }

    /// <summary>A copy of every shipped file.</summary>
    public static ContentFolder CopyOfShipped()
    {
        // The copy brings translations.json itself, and File.Copy throws when its target exists,
        // so the constructor must not put one there first.
        var f = new ContentFolder(withShippedTexts: false);
        foreach (var file in Directory.GetFiles(ShippedRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(f.Root, Path.GetRelativePath(ShippedRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return f;
    }

    public void Dispose()
    {
        // An IOException, such as from a file still open, leaves the directory behind instead of
        // failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
