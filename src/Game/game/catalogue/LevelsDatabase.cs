namespace Brindlecote.Idler;

/// <summary>The authored list of levels. The game plays one level today; the catalogue stands ready for more.</summary>
public sealed class LevelsDatabase
{
    private List<LevelData> levels = [];

    public int Count => levels.Count;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is outside 0 … <see cref="Count"/> − 1.</exception>
    public LevelData GetLevelByIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, levels.Count);
        return levels[index];
    }

    public void SetLevels(List<LevelData> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        this.levels = levels;
    }
}
