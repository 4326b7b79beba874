/*
 * Checks when a body's velocity change and a renderer's look change reach the other components of
 * the same object. A rig with known starting values is settled for one frame, one setting is
 * changed, and two more frames are run while a probe notes reports and frame steps in a single
 * list. The position of a report among the "frame" entries therefore shows which frame it came in
 * and that it came before the frame step.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Engine.Tests.Core;

/// <summary>What the tables report after their steps, and when the world hands it on.</summary>
public sealed class ReportTests
{
    /// <summary>
    /// A frame of this length holds one physics step, so two frames apply gravity or drag twice.
    /// </summary>
    private const double Step = 0.02;

    /// <summary>Writes down each report and each frame step it gets, in order.</summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Heard = new();

        protected internal override void OnVelocityChanged() => Heard.Add("velocity");
        protected internal override void OnRendererChanged() => Heard.Add("renderer");
        protected internal override void OnFrame() => Heard.Add("frame");
    }

    /// <summary>
    /// Hands back a settled object: velocity (1, 0), colour (0.5, 1, 1) and an empty list. The
    /// "same again" cases depend on exactly these values, so change them together.
    /// </summary>
    private static (World World, RigidBody Body, SpriteRenderer Renderer, Probe Probe) Rig()
    {
        var world = new World();
        var o = world.Create("walker");
        var body = o.Add<RigidBody>();
        var renderer = o.Add<SpriteRenderer>();
        // Inside this class the nested `Probe` hides the namespace's journal-keeping one.
        var probe = o.Add<Probe>();
        body.Velocity = new Vector2(1, 0);
        renderer.Color = new Color(0.5f, 1, 1);
        // Uses up the start and the reports caused by the setup above, which the clearing then
        // drops.
        world.Frame(Step);
        probe.Heard.Clear();
        return (world, body, renderer, probe);
    }

    [Theory]
    [InlineData("a new velocity", "velocity frame frame")]
    [InlineData("the same velocity again", "frame frame")]
    [InlineData("two new velocities", "velocity frame frame")]
    [InlineData("a force", "velocity frame frame")]
    [InlineData("gravity", "velocity frame velocity frame")]
    [InlineData("drag", "velocity frame velocity frame")]
    [InlineData("gravity on a kinematic body", "frame frame")]
    [InlineData("a new colour", "renderer frame frame")]
    [InlineData("the same colour again", "frame frame")]
    [InlineData("the mirror flag", "renderer frame frame")]
    [InlineData("colour and mirror flag", "renderer frame frame")]
    [InlineData("a sprite and an order", "frame frame")]
    [InlineData("a new velocity and colour", "velocity renderer frame frame")]
    [InlineData("a new colour, the object hidden", "renderer")]
    public void A_change_is_reported_once_before_the_next_frame_steps_and_a_setting_that_changes_nothing_not_at_all(string change, string heard)
    {
        var (world, body, renderer, probe) = Rig();

        switch (change)
        {
            case "a new velocity": body.Velocity = new Vector2(-1, 0); break;
            case "the same velocity again": body.Velocity = new Vector2(1, 0); break;
            // One report is expected for two assignments, so reports follow the state found at the
            // step and not the number of setter calls.
            case "two new velocities": body.Velocity = new Vector2(2, 0); body.Velocity = new Vector2(3, 0); break;
            case "gravity": body.GravityScale = 1; break;
            case "a force": body.AddForce(new Vector2(0, 5)); break;
            case "drag": body.LinearDrag = 1; break;
            // A kinematic body ignores gravity, so its velocity stays (1, 0) and there is nothing
            // to report.
            case "gravity on a kinematic body": body.IsKinematic = true; body.GravityScale = 1; break;
            case "a new colour": renderer.Color = Color.White; break;
            case "the same colour again": renderer.Color = new Color(0.5f, 1, 1); break;
            case "the mirror flag": renderer.FlipX = true; break;
            case "colour and mirror flag": renderer.Color = Color.White; renderer.FlipX = true; break;
            // A renderer report stands for colour or mirroring here; a new order passes without
            // one.
            case "a sprite and an order": renderer.Sprite = null; renderer.Order = 3; break;
            case "a new velocity and colour": body.Velocity = new Vector2(-1, 0); renderer.Color = Color.White; break;
            // The change is still reported although the object is inactive by the time of the
            // frame, but the two "frame" entries are missing because inactive objects take no
            // frame steps.
            case "a new colour, the object hidden": renderer.Color = Color.White; renderer.Owner.SetActive(false); break;
        }
        world.Frame(Step);
        world.Frame(Step);

        // A force lasts one step; gravity and drag go on changing the velocity, step after step.
        Assert.Equal(heard, string.Join(' ', probe.Heard));
    }

    [Fact]
    public void A_body_and_renderer_removed_with_their_object_report_nothing_more()
    {
        var (world, body, renderer, probe) = Rig();
        world.Destroy(body.Owner);
        // The object goes at the end of this frame and may still be heard during it, hence the
        // clearing afterwards.
        world.Frame(Step);
        probe.Heard.Clear();

        // The setters are called through references to removed components; that must neither throw
        // nor reach the probe.
        body.Velocity = new Vector2(-1, 0);
        renderer.Color = Color.White;
        world.Frame(Step);
        world.Frame(Step);

        Assert.Empty(probe.Heard);
    }
}
