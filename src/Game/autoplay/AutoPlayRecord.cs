using System.Text;
using System.Text.Json;

namespace Brindlecote.Idler.Autoplay;

/// <summary>
/// What one run of the automatic player achieved: the milestones (seconds of game time from the
/// run's start, null until reached), the land opened, the houses built and the coins that came and went.
/// </summary>
public sealed class AutoPlayRecord
{
    /// <summary>The milestone names, in the report's order.</summary>
    public static readonly string[] MilestoneNames = ["first_wood", "first_planks", "first_house", "first_block", "first_worker", "all_blocks_open", "all_houses_complete"];

    private readonly double?[] milestones = new double?[MilestoneNames.Length];

    public int Seed { get; init; }

    public AutoPlayPolicy Policy { get; init; }

    public bool Completed { get; set; }

    public bool Stuck { get; set; }

    public double SimulatedSeconds { get; set; }

    public double WallSeconds { get; set; }

    public int BlocksOpened { get; set; }

    public int HousesCompleted { get; set; }

    public long CoinsEarned { get; set; }

    public long CoinsSpent { get; set; }

    /// <summary>For a stuck run, where the player stood and what it was doing then; written as "stuck_detail" only when set.</summary>
    public string? StuckDetail { get; set; }

    /// <summary>The time a milestone was reached, or null.</summary>
    public double? Milestone(string name) => milestones[Index(name)];

    /// <summary>Notes a milestone at <paramref name="seconds"/> unless it was reached before.</summary>
    public void Reach(string name, double seconds)
    {
        var i = Index(name);
        milestones[i] ??= seconds;
    }

    /// <summary>The report as one JSON object, names and order fixed.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("seed", Seed);
            json.WriteString("policy", AutoPlayPolicies.Name(Policy));
            json.WriteBoolean("completed", Completed);
            json.WriteBoolean("stuck", Stuck);
            json.WriteNumber("simulated_seconds", Round(SimulatedSeconds));
            json.WriteNumber("wall_seconds", Round(WallSeconds));
            json.WriteStartObject("milestones");
            for (var i = 0; i < MilestoneNames.Length; i++)
            {
                if (milestones[i] is { } at)
                {
                    json.WriteNumber(MilestoneNames[i], Round(at));
                }
                else
                {
                    json.WriteNull(MilestoneNames[i]);
                }
            }

            json.WriteEndObject();
            json.WriteNumber("blocks_opened", BlocksOpened);
            json.WriteNumber("houses_completed", HousesCompleted);
            json.WriteNumber("coins_earned", CoinsEarned);
            json.WriteNumber("coins_spent", CoinsSpent);
            if (StuckDetail is not null)
            {
                json.WriteString("stuck_detail", StuckDetail);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static double Round(double seconds) => Math.Round(seconds, 1);

    private static int Index(string name)
    {
        var i = Array.IndexOf(MilestoneNames, name);
        return i >= 0 ? i : throw new ArgumentException($"There is no milestone called '{name}'.", nameof(name));
    }
}
