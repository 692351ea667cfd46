using System.Numerics;
using Brindlecote.Engine.Raylib.Rendering;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.App.Tests.Rendering;

/// <summary>How the renderer gathers copies into draws; plain data, no window.</summary>
public sealed class InstanceGroupsTests
{
    private static readonly Mesh Box = Mesh.CreateBox();
    private static readonly Mesh Ball = Mesh.CreateSphere();
    private static readonly Material Stone = new(color: new Color(0.5f, 0.5f, 0.5f), name: "Stone");
    private static readonly Material Grass = new(color: new Color(0.2f, 0.7f, 0.2f), name: "Grass");

    private static Matrix4x4 At(float x) => Matrix4x4.CreateTranslation(x, 0f, 0f);

    [Fact]
    public void CopiesOfOneMeshAndMaterialGoTogetherAndAnyDifferenceKeepsThemApart()
    {
        var groups = new InstanceGroups<DrawGroupKey>();
        (Mesh Mesh, Material Material)[] renderers = [(Box, Stone), (Box, Stone), (Box, Grass), (Ball, Stone), (Box, Stone), (Box, Stone.Copy())];
        for (var i = 0; i < renderers.Length; i++)
        {
            groups.Add(new DrawGroupKey(renderers[i].Mesh, renderers[i].Material), renderers[i].Material, At(i));
        }

        // In the order each kind first came, each with its own copies' models; a copied material is a material of its own.
        var drawn = groups.Drawn.ToArray();
        Assert.Equal([(Box, Stone), (Box, Grass), (Ball, Stone), (Box, renderers[5].Material)], drawn.Select(g => (g.Key.Mesh, g.Key.Material)));
        Assert.Equal([3, 1, 1, 1], drawn.Select(g => g.Count));
        Assert.Equal([0f, 1f, 4f], drawn[0].Models.Take(3).Select(m => m.Translation.X));
    }

    [Theory]
    [InlineData("nothing", 1)]
    [InlineData("colour", 2)]
    [InlineData("texture", 2)]
    [InlineData("unlit", 2)]
    [InlineData("mesh", 2)]
    public void CutCopiesGoTogetherByTheirLookNotByTheirMaterial(string difference, int expectedGroups)
    {
        // Each house animates a copy of its material: alike copies still share a draw.
        var groups = new InstanceGroups<CutGroupKey>();
        var first = Stone.Copy();
        var second = Stone.Copy();
        var secondMesh = Box;
        switch (difference)
        {
            case "colour": second.Color = new Color(0.6f, 0.5f, 0.5f); break;
            case "texture": second.MainTexture = new Texture(4, 4, "Bricks"); break;
            case "unlit": second.Shader = ShaderKind.Unlit; break;
            case "mesh": secondMesh = Ball; break;
        }

        groups.Add(CutGroupKey.Of(Box, first), first, At(0f));
        groups.Add(CutGroupKey.Of(secondMesh, second), second, At(1f));

        Assert.Equal(expectedGroups, groups.Drawn.Length);
        Assert.Same(expectedGroups == 1 ? second : first, groups.Drawn[0].Material);
    }

    [Fact]
    public void EachFrameStartsEmptyAndGroupsUnusedForLongAreForgotten()
    {
        var groups = new InstanceGroups<DrawGroupKey>();
        groups.Add(new DrawGroupKey(Box, Stone), Stone, At(0f));
        groups.Add(new DrawGroupKey(Ball, Stone), Stone, At(1f));
        groups.EndFrame();
        Assert.Equal(0, groups.Drawn.Length);

        // Only the box is drawn from now on: its group holds this frame's copy alone, the ball's is dropped in time.
        for (var frame = 1; frame <= InstanceGroups<DrawGroupKey>.ForgetAfterFrames * 2; frame++)
        {
            var group = groups.Add(new DrawGroupKey(Box, Stone), Stone, At(frame));
            Assert.Equal(1, group.Count);
            Assert.Equal(frame, group.Models[0].Translation.X);
            groups.EndFrame();
        }

        Assert.Equal(1, groups.Count);

        // A kind drawn again later takes the forgotten group, its buffer with it, and starts empty.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var ball = groups.Add(new DrawGroupKey(Ball, Grass), Grass, At(-1f));
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.Equal(0, allocated);
        Assert.Equal((Ball, Grass), (ball.Key.Mesh, ball.Key.Material));
        Assert.Equal(1, ball.Count);
        Assert.Equal(-1f, ball.Models[0].Translation.X);
    }
}
