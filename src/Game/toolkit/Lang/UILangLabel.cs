using Brindlecote.Engine.UI;

namespace Brindlecote.Lang;

/// <summary>Puts the translation of its key into the text label on its object.</summary>
public sealed class UILangLabel : UILangBase
{
    private TextLabel? label;

    public void UpdateText() => Refresh();

    protected override void FindTarget() => label = GetComponent<TextLabel>();

    protected override void Apply(string validKey)
    {
        if (label is not null)
        {
            label.Text = Localizer.GetText(validKey);
        }
    }
}
