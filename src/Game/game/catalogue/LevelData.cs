using Brindlecote.Engine;
using Brindlecote.Engine.Resources;

namespace Brindlecote.Idler;

/// <summary>One level of the catalogue: its number, its place in play order and its template.</summary>
public sealed class LevelData
{
    /// <summary>The resource folder the catalogue's level templates are loaded from.</summary>
    public const string PrefabsFolder = "Prefabs/Levels/";

    public int Id;
    public int Sort;
    public string PrefabName;
    public Level? Prefab;

    /// <summary>An entry; <paramref name="seriesId"/> is accepted for the export shape and not kept.</summary>
    public LevelData(int id, int sort, int seriesId, string prefabName, Level? prefab)
    {
        _ = seriesId;
        Id = id;
        Sort = sort;
        PrefabName = prefabName;
        Prefab = prefab;
    }

    /// <summary>Play order, ascending by <see cref="Sort"/>; usable with <c>List.Sort</c>.</summary>
    public static int SortAsc(LevelData a, LevelData b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.Sort > b.Sort ? 1 : a.Sort < b.Sort ? -1 : 0;
    }

    /// <summary>
    /// The entry for export. The name reported is the loaded template's object name, which is what
    /// the template really is even when <see cref="PrefabName"/> has drifted; empty before loading.
    /// </summary>
    public LevelDataSerializable GetSerializable() => new()
    {
        Id = Id,
        Sort = Sort,
        PrefabName = Prefab?.GameObject.Name ?? string.Empty,
    };

    /// <summary>Loads the template named <see cref="PrefabName"/> from <see cref="PrefabsFolder"/>; none when it is absent.</summary>
    public void LoadPrefab(IResourceLoader resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        Prefab = resources.Load<GameObject>(PrefabsFolder + PrefabName)?.GetComponent<Level>();
    }
}
