namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>The addresses the settings popup opens: the terms of use and the privacy policy on the maker's site.</summary>
public sealed record SettingsLinks(Uri TermsOfUse, Uri PrivacyPolicy)
{
    /// <summary>The maker's site.</summary>
    public static readonly Uri Site = new("https://brindlecote.games");

    public static readonly SettingsLinks Default = FromSite(Site);

    /// <summary>The two pages under <paramref name="site"/>: "/terms/" and "/privacy/".</summary>
    public static SettingsLinks FromSite(Uri site) => new(new Uri(site, "/terms/"), new Uri(site, "/privacy/"));
}
