/*
 * Checks how scene lists and scene paths are resolved against the content folder, and which paths
 * are refused. The tests lay out real files and symbolic links in the fixture's folders, then load
 * a list or open a scene through the loader. Files outside the content folder are really created,
 * so a refusal can't be mistaken for a missing file.
 */
using Foamstrike.Engine.Data;

namespace Foamstrike.Engine.Tests.Data;

public sealed class SceneListTests
{
    [Fact]
    public void SceneList_ResolvesEntriesInOrderInsideTheContentFolder()
    {
        using var data = new DataFixture();
        data.Write("manager.json", "{ 'objects': [] }");
        data.Write("levels/level1.json", "{ 'objects': [] }");
        // The third entry folds to manager.json. It stays in the list as a scene of its own, so
        // the count is 3 and repeats aren't merged.
        data.Write("scenes.json", "{ 'scenes': ['manager.json', 'levels/level1.json', 'levels/../manager.json'] }");

        Assert.True(SceneList.TryLoad(data.Loader, "scenes.json", out SceneList? list, out string? error), error);

        Assert.Equal(3, list!.Count);
        Assert.Equal(new[] { "manager", "level1", "manager" }, list.Scenes.Select(s => s.Name));
        Assert.Equal(Path.Combine(data.Content, "levels", "level1.json"), list[1].FilePath);
    }

    // Columns: an entry of the scene list, and what the message says about it.
    [Theory]
    [InlineData("../outside.json", "leaves the content folder")]
    [InlineData("levels/../../outside.json", "leaves the content folder")]
    [InlineData("/etc/hostname", "is absolute")]
    [InlineData("levels\\level1.json", "write folders with '/'")]
    [InlineData("linked/outside.json", "through a link")]
    [InlineData("nowhere.json", "no scene file 'nowhere.json'")]
    public void PathLeavingTheContentFolder_IsRefused(string entry, string fault)
    {
        using var data = new DataFixture();
        File.WriteAllText(Path.Combine(data.Root, "outside.json"), "{ \"objects\": [] }");
        // The link sits inside the content folder but leads to the folder above it. The text of
        // 'linked/outside.json' therefore looks harmless, and the loader has to follow the link to
        // see where it ends.
        Directory.CreateSymbolicLink(Path.Combine(data.Content, "linked"), data.Root);
        data.Write("manager.json", "{ 'objects': [] }");
        data.Write("scenes.json", "{ 'scenes': [\n  'manager.json',\n  '" + entry.Replace("\\", "\\\\") + "'\n] }");

        Assert.False(SceneList.TryLoad(data.Loader, "scenes.json", out SceneList? list, out string? error));

        // The first entry is valid, but one bad entry refuses the whole list.
        Assert.Null(list);
        Assert.StartsWith("scenes.json:3:3: scenes[1]: ", error);
        Assert.Contains(fault, error);
    }

    [Fact]
    public void LinkThatStaysInside_IsAccepted()
    {
        using var data = new DataFixture();
        data.Write("real/level.json", "{ 'objects': [] }");
        Directory.CreateSymbolicLink(Path.Combine(data.Content, "alias"), Path.Combine(data.Content, "real"));

        Assert.True(data.Loader.TryOpen("alias/level.json", out SceneFile? scene, out string? error), error);
        Assert.True(data.Host.LoadSceneNow(scene!));
    }

    [Fact]
    public void SceneListFileItself_MustStayInside()
    {
        using var data = new DataFixture();
        File.WriteAllText(Path.Combine(data.Root, "scenes.json"), "{ \"scenes\": [] }");

        Assert.False(SceneList.TryLoad(data.Loader, "../scenes.json", out _, out string? error));
        Assert.Contains("leaves the content folder", error);
    }
}
