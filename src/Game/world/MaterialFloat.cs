using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.Tweening;

namespace Brindlecote.Idler;

/// <summary>Tweenable float properties of materials, one shared instance per property.</summary>
internal sealed class MaterialFloat : TweenProperty<Material, float>
{
    /// <summary>The in-progress house material's cut-off height.</summary>
    public static readonly MaterialFloat CutoffHeight = new(House.CutoffHeight);

    private readonly int id;

    private MaterialFloat(int id)
    {
        this.id = id;
    }

    public override float Get(Material target) => target.GetFloat(id);

    public override void Set(Material target, float value) => target.SetFloat(id, value);
}
