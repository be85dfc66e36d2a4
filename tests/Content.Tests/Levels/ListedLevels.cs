using Foamstrike.Engine.Data;

namespace Foamstrike.Content.Tests.Levels;

/// <summary>The levels of the shipped scene list, read from scenes.json: what the game plays is what these tests check.</summary>
public static class ListedLevels
{
    /// <summary>Each level's path in the content folder, level 1 first.</summary>
    public static IReadOnlyList<string> Files()
    {
        Assert.True(SceneList.TryLoad(GameContent.CreateLoader(), GameContent.SceneListFile, out SceneList? list, out string? error), error);
        return list!.Scenes.Skip(1).Select(s => Path.GetRelativePath(GameContent.DefaultRoot, s.FilePath).Replace('\\', '/')).ToList();
    }

    /// <summary>Level numbers, for tests that launch a level through the manager scene.</summary>
    public static TheoryData<int> Numbers
    {
        get
        {
            var data = new TheoryData<int>();
            for (int i = 1; i <= Files().Count; i++)
            {
                data.Add(i);
            }
            return data;
        }
    }

    /// <summary>Level numbers with their files.</summary>
    public static TheoryData<int, string> WithFiles
    {
        get
        {
            var data = new TheoryData<int, string>();
            IReadOnlyList<string> files = Files();
            for (int i = 0; i < files.Count; i++)
            {
                data.Add(i + 1, files[i]);
            }
            return data;
        }
    }
}
