namespace Brindlecote.Idler;

/// <summary>The payload of a house completion.</summary>
public sealed class HouseEventArgs : EventArgs
{
    public HouseEventArgs(bool isCalledFromSerializableMethod)
    {
        IsCalledFromSerializableMethod = isCalledFromSerializableMethod;
    }

    /// <summary>True when a saved completed house was restored; false when it completed in play.</summary>
    public bool IsCalledFromSerializableMethod;
}
