namespace Brindlecote.Idler;

/// <summary>A message for the signal bus that a house is complete. Declared for listeners to come; nothing sends it yet.</summary>
public sealed class BuildingCompletedSignal
{
    public BuildingCompletedSignal(House house)
    {
        House = house;
    }

    public House House { get; }
}
