using Brindlecote.Engine.UI;

namespace Brindlecote.Lang;

/// <summary>Puts the translation of its key into the plain UI text on its object.</summary>
public sealed class UILangText : UILangBase
{
    private TextLabel? text;

    public void UpdateText() => Refresh();

    protected override void FindTarget() => text = GetComponent<TextLabel>();

    protected override void Apply(string validKey)
    {
        if (text is not null)
        {
            text.Text = Localizer.GetText(validKey);
        }
    }
}
