/*
 * Checks that animator parameters belong to one component: copies made from a template start with
 * its values and then change alone. It also checks that float and bool parameters sharing a name
 * stay apart, and that one never set reads as zero or false.
 */
using Brindlecote.Engine.Animation;

namespace Brindlecote.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void EachCopyOfATemplateKeepsItsOwnParameters(int others)
    {
        var scene = new Scene("Animators");
        var template = new GameObject("Character");
        var authored = template.AddComponent<Animator>();
        // Runs with no extra parameters and with ten, set ahead of the checked ones, so copying is
        // tried on a small and a larger set.
        for (var i = 0; i < others; i++)
        {
            authored.SetFloat($"Other{i}", i);
        }

        authored.SetFloat("VelocityY", 0.5f);
        authored.SetBool("Moving", true);

        var first = scene.Instantiate(template).GetComponent<Animator>()!;
        var second = scene.Instantiate(template).GetComponent<Animator>()!;
        first.SetBool("Moving", false);
        first.SetFloat("VelocityY", 1f);
        // MiningWood is set on this copy only, so it must still read false on the second copy and
        // on the template.
        first.SetBool("MiningWood", true);

        Assert.Equal((false, 1f, true), (first.GetBool("Moving"), first.GetFloat("VelocityY"), first.GetBool("MiningWood")));
        Assert.Equal((true, 0.5f, false), (second.GetBool("Moving"), second.GetFloat("VelocityY"), second.GetBool("MiningWood")));
        Assert.Equal((true, 0.5f, false), (authored.GetBool("Moving"), authored.GetFloat("VelocityY"), authored.GetBool("MiningWood")));
    }

    [Fact]
    public void AFloatAndABoolOfOneNameAreTwoParametersAndUnsetOnesReadAsZero()
    {
        var animator = new GameObject("Character").AddComponent<Animator>();
        Assert.Equal((0f, false), (animator.GetFloat("Speed"), animator.GetBool("Speed")));

        animator.SetFloat("Speed", 2.5f);
        Assert.Equal((2.5f, false), (animator.GetFloat("Speed"), animator.GetBool("Speed")));

        animator.SetBool("Speed", true);
        // Ten more parameters are added after both Speed values, which must survive the growth.
        for (var i = 0; i < 10; i++)
        {
            animator.SetFloat($"Extra{i}", i);
        }

        Assert.Equal((2.5f, true, 9f), (animator.GetFloat("Speed"), animator.GetBool("Speed"), animator.GetFloat("Extra9")));
    }
}
