/*
 * Turns the command-line words into policies and back; matching is exact and case-sensitive, so
 * "Greedy" is refused, and the word returned for a policy is one that parsing accepts and the JSON
 * report carries.
 */
namespace Brindlecote.Idler.Autoplay;

/// <summary>The command-line names of the policies.</summary>
public static class AutoPlayPolicies
{
    public static bool TryParse(string text, out AutoPlayPolicy policy)
    {
        switch (text)
        {
            case "greedy":
                policy = AutoPlayPolicy.Greedy;
                return true;
            case "random":
                policy = AutoPlayPolicy.Random;
                return true;
            default:
                policy = default;
                return false;
        }
    }

    public static string Name(AutoPlayPolicy policy) => policy == AutoPlayPolicy.Random ? "random" : "greedy";
}
