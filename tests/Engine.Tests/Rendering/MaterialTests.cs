/*
 * Checks Material: the ids that stand for property names, what a copy shares with its source, when
 * a material counts as transparent, and how a MeshRenderer comes to own a private material. The
 * tests change one material and then read the other, so an unwanted link between the two shows up
 * as a changed value.
 */
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void PropertyIdsAreStableAndIgnoreOneLeadingUnderscore()
    {
        var id = Material.PropertyToId("CutoffHeight");
        Assert.Equal(id, Material.PropertyToId("CutoffHeight"));
        Assert.Equal(id, Material.PropertyToId("_CutoffHeight"));
        Assert.Equal(Material.CutoffHeightId, id);
        Assert.NotEqual(id, Material.PropertyToId("Glow"));
        Assert.Equal("CutoffHeight", Material.PropertyName(id));
    }

    [Fact]
    public void ACopyChangesAloneAndSharesTheTexture()
    {
        var texture = new Texture(4, 4);
        var raw = new Material(ShaderKind.Lit, new Color(0.5f, 0.4f, 0.3f), "House") { MainTexture = texture };
        raw.SetFloat(Material.CutoffHeightId, 1.9f);

        var copy = raw.Copy();
        // The copy starts with the cutoff of 1.9 and overwrites it with 7.5; the source must still
        // read 1.9, so the property values cannot be shared storage.
        copy.SetFloat(Material.CutoffHeightId, 7.5f);
        copy.Color = Color.White;

        Assert.Equal(1.9f, raw.GetFloat(Material.CutoffHeightId));
        Assert.Equal(new Color(0.5f, 0.4f, 0.3f), raw.Color);
        Assert.Equal(7.5f, copy.GetFloat(Material.CutoffHeightId));
        Assert.Same(texture, copy.MainTexture);
        Assert.True(copy.HasCutoff);
        // A property that was not set reads as 0 and does not throw.
        Assert.Equal(0f, copy.GetFloat("Unset"));
    }

    [Fact]
    public void TransparencyComesFromTheShaderOrTheAlpha()
    {
        Assert.False(new Material(ShaderKind.Lit).IsTransparent);
        Assert.True(new Material(ShaderKind.Transparent).IsTransparent);
        // Unlit alone is not the cause here: the alpha of 0.5 makes it transparent.
        Assert.True(new Material(ShaderKind.Unlit, Color.White.WithAlpha(0.5f)).IsTransparent);
    }

    [Fact]
    public void ARendererOwnMaterialIsACopyMadeOnce()
    {
        var scene = new Scene();
        var shared = new Material(ShaderKind.Lit, Color.Gray);
        var a = scene.CreateObject("a").AddComponent<MeshRenderer>();
        var b = scene.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material makes the copy and also puts it in SharedMaterial, so a second read
        // finds the same instance and renderer b keeps the common one.
        var own = a.Material!;
        own.Color = Color.Black;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Gray, shared.Color);
    }
}
