using Brindlecote.Engine.UI;

namespace Brindlecote.Lang;

/// <summary>Puts the current language's picture for its key into the image on its object.</summary>
public sealed class UILangImage : UILangBase
{
    private Image? image;

    public void UpdateImage() => Refresh();

    protected override void FindTarget() => image = GetComponent<Image>();

    protected override void Apply(string validKey)
    {
        if (image is not null)
        {
            image.Sprite = Localizer.GetSprite(validKey);
        }
    }
}
