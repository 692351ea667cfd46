namespace Brindlecote.Idler;

/// <summary>A catalogue entry as plain data, for export.</summary>
public sealed class LevelDataSerializable
{
    public int Id;
    public int Sort;
    public int SeriesId;
    public string PrefabName = string.Empty;
}
