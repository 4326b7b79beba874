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
    [InlineData(10)]
    [InlineData(300)]
    [InlineData(3000)]
    public void The_crowd_meets_is_hit_and_is_replaced_while_it_stays_in_view_and_the_game_goes_on(int walkers)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(SceneNames.Level1Bölüm);
        CrowdInView.Fill(world, walkers);
        // Walkers are reused: a copy made is one that stands now and did not in the frame before.
        var standingBefore = new HashSet<SceneObject>();
        var made = 0;

        for (var frame = 0; frame < 60 * 15; frame++)
        {
            world.Frame(1 / 60.0);
            var standingNow = Walkers(world).ToHashSet();
            made += standingNow.Count(o => !standingBefore.Contains(o));
            standingBefore = standingNow;
        }

        Assert.Equal(0, world.Prefs.Get(Keys.Ölüm));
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

    private static IEnumerable<SceneObject> Walkers(World world) =>
        world.Objects.Where(o => !o.IsDestroyed && !o.IsDestroyRequested && o.Get<Walker>() is not null);
}
