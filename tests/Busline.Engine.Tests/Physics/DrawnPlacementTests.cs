/*
 * Compares where a body is drawn with where the physics last put it, while frames and physics
 * steps run at different rates. Sliding gives a body a constant speed and runs three steps at one
 * step a frame; each test then changes Host.FrameTime and reads the drawn values. The frame time
 * has to be changed after Sliding returns, since its stepping relies on the default.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

/// <summary>The drawn placement of a moving body: blended between physics steps, the stepped one after a teleport.</summary>
public class DrawnPlacementTests
{
    private static (PhysicsScene Scene, Body Body) Sliding(float speed)
    {
        Body b = null!;
        var s = PhysicsScene.Build(scene => b = PhysicsScene.Dynamic(scene, "slider", Vector3.Zero, new Vector3(2, 1, 4)));
        // Damping would slow the slide, and the tests count on 0.1 m a step.
        b.LinearDamping = 0;
        b.Velocity = new Vector3(speed, 0, 0);
        s.Steps(3);
        return (s, b);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(37f)]
    public void At_any_frame_rate_the_drawn_body_moves_every_frame_by_even_steps(float fps)
    {
        var (s, b) = Sliding(speed: 5f);
        using var _ = s;
        s.Host.FrameTime = 1f / fps;
        var drawn = new List<float>();
        for (int i = 0; i < (int)fps; i++)
        {
            s.Host.Frame();
            drawn.Add(b.DrawnPosition.X);
            // Game logic keeps the stepped placement, a whole step's worth of motion at a time.
            float wholeSteps = b.Placement.Position.X / (5f * Clock.PhysicsStep);
            Assert.InRange(wholeSteps - MathF.Round(wholeSteps), -0.01f, 0.01f);
        }
        var steps = drawn.Zip(drawn.Skip(1), (a, c) => c - a).ToList();
        // At 60 frames a second this is 0.083 m a frame, though the stepped body moves 0.1 m on
        // some frames and not at all on others.
        float expected = 5f / fps;
        Assert.All(steps, d => Assert.InRange(d, expected * 0.95f, expected * 1.05f));
    }

    [Fact]
    public void A_teleport_is_drawn_where_it_lands_and_the_next_blend_starts_there()
    {
        var (s, b) = Sliding(speed: 5f);
        using var _ = s;
        s.Host.FrameTime = 1f / 144f;
        s.Host.Frame();
        Assert.True(b.IsBlending);
        var far = new Vector3(200, 0, -50);
        b.Placement.Position = far;
        Assert.False(b.IsBlending);
        Assert.Equal(far, b.DrawnPosition);
        Assert.Equal(Matrix4x4.Identity, b.BlendCorrection);
        for (int i = 0; i < 6; i++)
        {
            s.Host.Frame();
            // Six frames of 1/144 s take 0.042 s, room for two steps. A blend still starting from
            // the old place near x = 0.3 would fall far below the lower limit.
            Assert.InRange(b.DrawnPosition.X, far.X - 1e-3f, b.Placement.Position.X + 1e-3f);
            Assert.Equal(far.Z, b.DrawnPosition.Z, 3);
        }
    }

    [Fact]
    public void The_correction_carries_children_to_the_drawn_placement_and_a_kinematic_body_does_not_blend()
    {
        var (s, b) = Sliding(speed: 5f);
        using var _ = s;
        b.AngularVelocity = 90f;
        s.Host.FrameTime = 1f / 90f;
        s.Host.Frames(5);
        var child = b.Owner.CreateChild("mirror");
        child.Placement.LocalPosition = new Vector3(1, 2, 3);
        // System.Numerics multiplies row vectors, so the child's world matrix goes first and the
        // correction after it.
        var drawnWorld = child.Placement.WorldMatrix * b.BlendCorrection;
        var expected = Vector3.Transform(new Vector3(1, 2, 3), b.DrawnRotation) + b.DrawnPosition;
        Assert.True(Vector3.Distance(expected, drawnWorld.Translation) < 1e-3f);
        Assert.Equal(b.DrawnPosition - b.Placement.Position, b.BlendOffset);

        b.IsKinematic = true;
        Assert.False(b.IsBlending);
        s.Host.Frames(3);
        Assert.Equal(b.Placement.Position, b.DrawnPosition);
    }
}
