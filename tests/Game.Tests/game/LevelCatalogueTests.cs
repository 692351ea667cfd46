/*
 * Checks the catalogue of levels through small objects built by hand, without a running scene. The
 * tests follow an entry from its sort order, through loading its prefab and exporting it, to
 * lookup by index and the factory's error for a level it has no template for. They share no state.
 */
using Brindlecote.Engine;
using Brindlecote.Engine.Injection;
using Brindlecote.Engine.Resources;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.game;

public sealed class LevelCatalogueTests
{
    private static Level Template(string name)
    {
        // The name goes to the game object, which is what the export test registers and later
        // finds in the export.
        var level = new GameObject(name).AddComponent<Level>();
        level.GameObject.SetActive(false);
        return level;
    }

    [Fact]
    public void EntriesSortAscendingBySortAndEqualSortsCompareEqual()
    {
        // The second argument is the sort: 2, 0 and 1 for ids 1, 2 and 3, so ascending order gives
        // 2, 3, 1.
        var levels = new List<LevelData> { new(1, 2, 0, "a", null), new(2, 0, 0, "b", null), new(3, 1, 0, "c", null) };

        levels.Sort(LevelData.SortAsc);

        Assert.Equal([2, 3, 1], levels.Select(l => l.Id));
        Assert.Equal(0, LevelData.SortAsc(new(1, 5, 0, "a", null), new(2, 5, 9, "b", null)));
    }

    [Fact]
    public void ExportNamesTheLoadedTemplateNotTheEntrysName()
    {
        var resources = new ContentResourceLoader();
        resources.Register(LevelData.PrefabsFolder + "Meadow", Template("Level_Meadow").GameObject);
        var entry = new LevelData(4, 1, 7, "Meadow", null);

        // Before loading there is no prefab to name, so the export holds an empty string.
        Assert.Equal(string.Empty, entry.GetSerializable().PrefabName);
        entry.LoadPrefab(resources);
        var export = entry.GetSerializable();

        Assert.Equal((4, 1, 0, "Level_Meadow"), (export.Id, export.Sort, export.SeriesId, export.PrefabName));
        // Has no assertion: a prefab that isn't registered must leave the call without an
        // exception.
        new LevelData(5, 0, 0, "Missing", null).LoadPrefab(resources);
    }

    [Fact]
    public void DatabaseReadsByIndexWithinItsEntriesOnly()
    {
        var database = new LevelsDatabase();
        database.SetLevels([new(1, 0, 0, "a", null), new(2, 1, 0, "b", null)]);

        Assert.Equal(2, database.Count);
        Assert.Equal(2, database.GetLevelByIndex(1).Id);
        // Two entries allow indexes 0 and 1; 2 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => database.GetLevelByIndex(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => database.GetLevelByIndex(-1));
    }

    [Fact]
    public void FactoryNamesTheTemplateItCannotFind()
    {
        var container = new Container { Scene = new Scene() };
        // The loader is empty, so level 3 can't be found.
        container.Bind<IResourceLoader>().FromInstance(new ContentResourceLoader());

        var error = Assert.Throws<InvalidOperationException>(() => new LevelFactory(container).Create(3));

        Assert.Contains("Level_3", error.Message, StringComparison.Ordinal);
    }
}
