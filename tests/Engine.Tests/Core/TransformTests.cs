/*
 * Compares `GetWorld`, which yields world position, scale and angle in one call, with the separate
 * properties for the same values. It does so over 200 objects in random hierarchies, so that
 * turned, mirrored and squashed parents combine in many ways.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Tests.Core;

public sealed class TransformTests
{
    [Fact]
    public void The_one_walk_world_placement_agrees_with_position_scale_and_rotation()
    {
        var world = new World();
        // The fixed seed builds the same hierarchy in every run, so a failure can be repeated.
        var random = new Random(5);
        // Maps 0..1 to -range..range; negative scales are what mirrors an object.
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        var objects = new List<SceneObject>();
        for (var i = 0; i < 200; i++)
        {
            // Chains up to four deep, some parents turned, some mirrored or squashed.
            var parent = objects.Count > 0 && random.Next(3) > 0 ? objects[random.Next(objects.Count)] : null;
            var o = world.Create("o" + i, parent: parent);
            o.Transform.LocalPosition = new Vector3(Next(5), Next(5), Next(1));
            o.Transform.LocalRotation = new Vector3(0, 0, random.Next(4) == 0 ? 0 : Next(180));
            o.Transform.LocalScale = new Vector3(Next(2), Next(2), 1);
            // An object at depth 4 is not offered as a parent, which caps the chains.
            if (Depth(o) < 4) objects.Add(o);
        }

        foreach (var o in world.Objects)
        {
            o.Transform.GetWorld(out var position, out var scale, out var angle);
            Assert.True(Vector3.Distance(o.Transform.Position, position) < 1e-3f, $"{o.Name}: {o.Transform.Position} vs {position}");
            Assert.True(Vector3.Distance(o.Transform.Scale, scale) < 1e-4f, $"{o.Name}: {o.Transform.Scale} vs {scale}");
            // Angles are compared to three decimals.
            Assert.Equal(o.Transform.RotationZ, angle, 3);
        }
    }

    private static int Depth(SceneObject o)
    {
        // Counts ancestors, so a root has depth 0.
        var depth = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }
}
