/*
 * Hands listeners the language Localizer.SetLang has already switched to and stored.
 */
namespace Brindlecote.Lang;

public sealed class LanguageEventArgs(Language lang) : EventArgs
{
    public Language Lang { get; } = lang;
}
