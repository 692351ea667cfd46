using System.Numerics;
using Brindlecote.Engine.Motor;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.characters;

/// <summary>A character walking at a slant into a rock or round a barn's corner keeps its pace along it.</summary>
public sealed class SlidingAlongObstaclesTests
{
    private const float Seconds = 1f;

    /// <summary>The share of a free walk's distance kept when passing a rock; a snag costs a tenth or more.</summary>
    private const float Kept = 0.95f;

    private readonly CharacterScene world = new();

    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(0.3f, 45f)]
    [InlineData(0.6f, 120f)]
    [InlineData(0.9f, 200f)]
    [InlineData(-0.45f, 300f)]
    public void PassingARockOffCentreKeepsThePace(float offset, float heading)
    {
        world.Rock(Vector3.Zero);
        var direction = Heading(heading);
        var across = new Vector3(direction.Z, 0f, -direction.X);
        var start = (-direction * 2.5f) + (across * offset);

        var (travelled, end) = Walk(start, direction);

        Assert.True(travelled >= Kept * FreeWalk(direction), $"travelled {travelled:0.00} of {FreeWalk(direction):0.00}");
        Assert.True(Vector3.Dot(end, direction) > 3f, $"ended at {end}, not past the rock");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(25f)]
    public void ClippingABarnCornerAndSlantingIntoItsSideSlidesOnAlongTheWall(float intoWall)
    {
        // The barn's left side faces −x, its front corner at (−3, −3). Walking north past it, turned
        // towards the wall by intoWall degrees, the character clips the corner and then leans on the side.
        world.Warehouse(Vector3.Zero);
        var direction = Heading(intoWall);
        var start = new Vector3(-3.2f, 0f, -3f) - (direction * 2.5f);

        var (_, end) = Walk(start, direction);
        var along = end.Z - start.Z;

        Assert.True(along >= 0.9f * FreeWalk(Vector3.UnitZ), $"went {along:0.00} along the wall to {end}");
        Assert.True(end.X <= -3.35f, $"ended at {end}, in the wall");
    }

    private static Vector3 Heading(float degrees) =>
        new(MathF.Sin(degrees * MathF.PI / 180f), 0f, MathF.Cos(degrees * MathF.PI / 180f));

    private float FreeWalk(Vector3 direction) => Walk(new Vector3(25f, 0f, 25f), direction).Travelled;

    private (float Travelled, Vector3 End) Walk(Vector3 start, Vector3 direction)
    {
        var go = world.Scene.CreateObject("Walker");
        var motor = go.AddComponent<CharacterMotor>();
        motor.SetCapsuleDimensions(0.4f, 1.8f, 0.9f);
        var controller = go.AddComponent<IdlerCharacterController>();
        controller.Motor = motor;
        motor.SetPosition(start);
        world.Step();
        controller.SetInputs(new AICharacterInputs { MoveVector = direction, LookVector = direction });
        var travelled = 0f;
        for (var frame = 0; frame < Seconds * 60f; frame++)
        {
            var before = motor.TransientPosition;
            world.Step();
            travelled += Vector3.Distance(before, motor.TransientPosition);
        }

        var end = motor.TransientPosition;
        go.Destroy();
        world.Step();
        return (travelled, end);
    }
}
