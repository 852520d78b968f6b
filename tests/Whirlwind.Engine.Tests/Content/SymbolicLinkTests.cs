/*
 * Places real symbolic links in a content folder and checks which asset paths still load. Each
 * test writes its files and links through its own ContentFolder, then asks the static Content or
 * Resources class for a path. A link that ends outside the root must raise a ContentException that
 * says the path leaves the folder. A link that ends inside must load, even when the root itself is
 * reached through a link.
 */
namespace Whirlwind.Engine.Tests.ContentLoading; // not ".Content": that would hide the engine's Content class

/// <summary>Symbolic links in the content folder: where the file really lies decides whether it may be loaded.</summary>
public class SymbolicLinkTests
{
    /// <summary>
    /// Valid template text shared by refused and accepted cases, so a refusal can come only from
    /// where the link leads.
    /// </summary>
    private const string Good = """{ "name": "Good", "components": [ { "type": "KindBag", "count": 3 } ] }""";

    /// <summary>
    /// The last kind needs more than one link followed: Templates/Chained.json points to
    /// ../Away/Good.json, which looks inside the root until Away itself is resolved.
    /// </summary>
    public enum LinkKind { FileToOutside, FolderToOutside, FileToLinkedFolderOutside }

    [Theory]
    [InlineData(LinkKind.FileToOutside, "Templates/Linked")]
    [InlineData(LinkKind.FolderToOutside, "Linked/Good")]
    [InlineData(LinkKind.FileToLinkedFolderOutside, "Templates/Chained")]
    public void A_link_that_leads_out_of_the_content_folder_is_refused_like_a_path_that_leaves_it(LinkKind kind, string path)
    {
        using var folder = new ContentFolder();
        var outsideFolder = Path.Combine(folder.Outside, "elsewhere");
        Directory.CreateDirectory(outsideFolder);
        File.WriteAllText(Path.Combine(outsideFolder, "Good.json"), Good);
        Directory.CreateDirectory(Path.Combine(folder.Root, "Templates"));
        switch (kind)
        {
            case LinkKind.FileToOutside:
                File.CreateSymbolicLink(Path.Combine(folder.Root, "Templates/Linked.json"), Path.Combine(outsideFolder, "Good.json"));
                break;
            case LinkKind.FolderToOutside:
                Directory.CreateSymbolicLink(Path.Combine(folder.Root, "Linked"), outsideFolder);
                break;
            case LinkKind.FileToLinkedFolderOutside:
                // A relative link that stays inside, to a folder link that does not.
                Directory.CreateSymbolicLink(Path.Combine(folder.Root, "Away"), outsideFolder);
                File.CreateSymbolicLink(Path.Combine(folder.Root, "Templates/Chained.json"), "../Away/Good.json");
                break;
        }
        // With $$ only double braces are filled in, so the single braces stay JSON. The scene
        // names the same path, which tests the refusal through a reference as well as by a direct
        // call.
        folder.Write("Scenes/Uses", $$"""{ "children": [ { "template": "{{path}}" } ] }""");

        var direct = Assert.Throws<ContentException>(() => Content.LoadTemplate(path));
        var nested = Assert.Throws<ContentException>(() => Content.LoadScene("Scenes/Uses"));

        // A direct load blames the asset itself at the document root; the nested one blames the
        // scene file and the exact place of the reference.
        Assert.Equal($"{path}.json at $: asset path \"{path}\" leaves the content folder", direct.Message);
        Assert.Equal($"Scenes/Uses.json at $.children[0].template: asset path \"{path}\" leaves the content folder", nested.Message);
    }

    [Fact]
    public void A_resource_linked_from_outside_is_refused_rather_than_read_or_taken_for_missing()
    {
        using var folder = new ContentFolder();
        var outside = Path.Combine(folder.Outside, "Paint.json");
        File.WriteAllText(outside, """{ "type": "TestPaint" }""");
        Directory.CreateDirectory(Path.Combine(folder.Root, "Resources"));
        File.CreateSymbolicLink(Path.Combine(folder.Root, "Resources/Paint.json"), outside);

        // The short name "Paint" is looked up under Resources, so the message carries the longer
        // path.
        var e = Assert.Throws<ContentException>(() => Resources.Load<TestPaint>("Paint"));

        Assert.Equal("Resources/Paint.json at $: asset path \"Resources/Paint\" leaves the content folder", e.Message);
    }

    [Fact]
    public void Links_that_stay_inside_the_content_folder_load_and_a_linked_root_is_followed()
    {
        using var folder = new ContentFolder();
        folder.Write("Real/Good", Good);
        Directory.CreateDirectory(Path.Combine(folder.Root, "Templates"));
        // A relative target is resolved from the folder that holds the link: from Templates,
        // ../Real/Good.json is Real/Good.json under the root.
        File.CreateSymbolicLink(Path.Combine(folder.Root, "Templates/Alias.json"), "../Real/Good.json");
        Directory.CreateSymbolicLink(Path.Combine(folder.Root, "Shelf"), Path.Combine(folder.Root, "Real"));

        Assert.Equal(3, Content.LoadTemplate("Templates/Alias").GetComponent<KindBag>()!.count);
        Assert.Equal(3, Content.LoadTemplate("Shelf/Good").GetComponent<KindBag>()!.count);

        // The content root itself may be reached through a link.
        var linkedRoot = Path.Combine(folder.Outside, "ContentLink");
        Directory.CreateSymbolicLink(linkedRoot, folder.Root);
        // Root and file must both be compared by their real places. A resolved file set against
        // the unresolved ContentLink path would seem to lie outside.
        Content.Root = linkedRoot;
        Assert.Equal(3, Content.LoadTemplate("Templates/Alias").GetComponent<KindBag>()!.count);
    }
}
