using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Tests.Composition;

/// <summary>The measuring crowd of --crowd: in view, playing as walkers play, and keeping its size.</summary>
public class CrowdInViewTests
{
    private static readonly GameArt Art = GameArt.Create();

    [Theory]
    [InlineData(10, 60)]
    [InlineData(300, 60)]
    [InlineData(3000, 60)]
    // A loaded machine's long frames (the window's longest is a tenth of a second).
    [InlineData(300, 10)]
    [InlineData(3000, 20)]
    public void The_crowd_meets_is_hit_and_is_replaced_while_it_stays_in_view_and_the_game_goes_on(int walkers, int framesPerSecond)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(SceneNames.Level1Bölüm);
        CrowdInView.Fill(world, walkers);
        // Walkers are reused: a copy made is one that stands now and did not in the frame before.
        var standingBefore = new HashSet<SceneObject>();
        var made = 0;
        var closest = float.PositiveInfinity;

        for (var frame = 0; frame < framesPerSecond * 15; frame++)
        {
            world.Frame(1.0 / framesPerSecond);
            var standingNow = Walkers(world).ToHashSet();
            made += standingNow.Count(o => !standingBefore.Contains(o));
            standingBefore = standingNow;
            closest = MathF.Min(closest, ClosestHumans(world));
        }

        // The humans' line keeps its spacing: one made again where another went does not lose ground
        // to the one behind it, however long the frames.
        Assert.True(closest > 0.95f * CrowdInView.Spacing, $"two humans came within {closest}");

        Assert.True(world.Prefs.Get(Keys.Ölüm) == 0, "lost: " + (LossCause)world.Prefs.Get(Keys.ÖlümNedeni));
        Assert.NotEqual(0, world.Clock.TimeScale);
        var standing = Walkers(world).ToList();
        // Gone walkers come back as soon as their lane's end has room: each end waits for two at the most.
        var (lanes, _) = CrowdInView.ShapeOf(walkers);
        Assert.InRange(standing.Count, walkers - 2 * 2 * lanes, walkers);
        var camera = world.Camera;
        foreach (var o in standing)
        {
            var p = o.Transform.Position;
            Assert.InRange(p.X, camera.Position.X - camera.HalfWidth, camera.Position.X + camera.HalfWidth);
            Assert.InRange(p.Y, camera.Position.Y - camera.HalfHeight, camera.Position.Y + camera.HalfHeight);
        }
        if (walkers < 300) return;
        // Protected humans scored, and monsters met: both were replaced by new copies.
        Assert.True(world.Prefs.Get(Keys.ScoreSayı) > 0);
        Assert.True(made > walkers + walkers / 20, $"{made} walkers made for {walkers}");
    }

    /// <summary>The smallest distance between two neighbours in the humans' line.</summary>
    private static float ClosestHumans(World world)
    {
        var xs = Walkers(world).Where(o => o.Tag == Walker.HumanTag).Select(o => o.Transform.Position.X).Order().ToList();
        var closest = float.PositiveInfinity;
        for (var i = 1; i < xs.Count; i++) closest = MathF.Min(closest, xs[i] - xs[i - 1]);
        return closest;
    }

    private static IEnumerable<SceneObject> Walkers(World world) =>
        world.Objects.Where(o => !o.IsDestroyed && !o.IsDestroyRequested && o.Get<Walker>() is not null);
}
