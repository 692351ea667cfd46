namespace Brindlecote.Idler;

/// <summary>The whole catalogue as plain data, for export.</summary>
public sealed class LevelDatabaseSerializable
{
    public List<LevelDataSerializable> Levels = [];
}
