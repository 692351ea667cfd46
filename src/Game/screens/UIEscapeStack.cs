using Brindlecote.Engine;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// The panels open right now, newest on top, each with the way to close it. Esc (or a gamepad's
/// back button) closes the top one; panels push themselves as they open and leave as they close.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "It is a stack: the newest panel closes first.")]
public sealed class UIEscapeStack : Component
{
    private readonly List<Entry> entries = [];

    public int Count => entries.Count;

    /// <summary>The panel Esc would close now; null when none is open.</summary>
    public object? Top => entries.Count > 0 ? entries[^1].Owner : null;

    /// <summary>Puts <paramref name="owner"/> on top (moving it there when it was already open).</summary>
    public void Push(object owner, Action close)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(close);
        Remove(owner);
        entries.Add(new Entry(owner, close));
    }

    /// <summary>Takes <paramref name="owner"/> off wherever it is; false when it was not there.</summary>
    public bool Remove(object owner)
    {
        var index = IndexOf(owner);
        if (index < 0)
        {
            return false;
        }

        entries.RemoveAt(index);
        return true;
    }

    public bool Contains(object owner) => IndexOf(owner) >= 0;

    /// <summary>Closes the top panel: takes it off, then runs its close action. False when nothing is open.</summary>
    public bool CloseTop()
    {
        if (entries.Count == 0)
        {
            return false;
        }

        var top = entries[^1];
        entries.RemoveAt(entries.Count - 1);
        top.Close();
        return true;
    }

    // A loop rather than a predicate: panels open and close all game long, and a lambda over the owner is a new closure each time.
    private int IndexOf(object owner)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(entries[i].Owner, owner))
            {
                return i;
            }
        }

        return -1;
    }

    private readonly record struct Entry(object Owner, Action Close);
}
