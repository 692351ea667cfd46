namespace Brindlecote.Idler;

/// <summary>Whether a house is still being built. The integer values are what a saved game holds.</summary>
public enum ConstructionStatus
{
    InProcess = 0,
    Completed = 1,
}
