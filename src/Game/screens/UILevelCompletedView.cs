using System.Globalization;
using Brindlecote.Engine;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;
using Brindlecote.Lang;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// The level-completed panel: the level title, what the player achieved (time played, coins
/// earned, houses built) and a button to keep playing. It shows itself when the level is finished.
/// </summary>
public sealed class UILevelCompletedView : UITitleView
{
    private (TextLabel Name, TextLabel Value)[] summary = [];
    private Level? level;

    /// <summary>The values of the summary lines, in order: time played, coins earned, houses built.</summary>
    public IEnumerable<string> SummaryValues => summary.Select(s => s.Value.Text);

    /// <summary>The level whose completion this panel announces; the screens may live without one.</summary>
    [Inject(Optional = true)]
    internal Level? Level
    {
        get => level;
        set
        {
            level?.OnCompleted -= Level_OnCompleted;
            level = value;
            level?.OnCompleted += Level_OnCompleted;
        }
    }

    [Inject(Optional = true)]
    internal DataStorer? DataStorer { get; set; }

    /// <summary>Sets the authored summary lines (time, coins, houses); used by the screen builders.</summary>
    internal void AuthorSummary((TextLabel Name, TextLabel Value)[] lines) => summary = lines;

    /// <summary>"1:05:09" or "24:31": hours only once there are any.</summary>
    public static string FormatPlayed(double seconds)
    {
        var time = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)));
        return time.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)time.TotalHours}:{time.Minutes:00}:{time.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{time.Minutes}:{time.Seconds:00}");
    }

    /// <summary>Keep playing: the button hides the panel and the open level goes on.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A button of this view calls it; the button hides the view itself.")]
    public void ClickContinueButtonHandler()
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        WriteSummary();
    }

    protected override void OnDestroy() => Level = null;

    private void WriteSummary()
    {
        string[] names = ["level_played", "level_earned", "level_houses"];
        var houses = level?.Houses.Count ?? 0;
        string[] values =
        [
            FormatPlayed(DataStorer?.PlayedSeconds ?? 0),
            (DataStorer?.CoinsEarned ?? 0).ToString("N0", CultureInfo.InvariantCulture),
            string.Create(CultureInfo.InvariantCulture, $"{level?.HousesCompleted ?? 0} / {houses}"),
        ];
        for (var i = 0; i < summary.Length && i < names.Length; i++)
        {
            summary[i].Name.Text = Localizer.GetText(names[i]);
            summary[i].Value.Text = values[i];
        }
    }

    private void Level_OnCompleted(object? sender, EventArgs e) => Show();
}
