using System.Globalization;
using Brindlecote.Engine;
using Brindlecote.Idler;

namespace Brindlecote.App.Scenes;

/// <summary>
/// A test aid for long and killed runs (<c>--soak</c>): changes the saved game once a second of
/// real time by paying the player one coin, and prints each new amount, so a restarted run can
/// tell how much play its save kept.
/// </summary>
internal sealed class SoakPlayer : Component
{
    private DataStorer? storer;
    private TextWriter? output;
    private double nextCoin = 1.0;

    /// <summary>Sets what it plays with; prints the coins the run started with.</summary>
    public void Initialize(DataStorer dataStorer, TextWriter writer)
    {
        storer = dataStorer;
        output = writer;
        Print("loaded");
    }

    protected override void Update()
    {
        if (storer is null || Time.RealtimeSinceStartup < nextCoin)
        {
            return;
        }

        nextCoin += 1.0;
        storer.BackpackStorer.CoinsAmount += 1;
        Print("played");
    }

    private void Print(string what)
    {
        output?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {what} coins={storer?.BackpackStorer.CoinsAmount}"));
        output?.Flush();
    }
}
