/*
 * Checks that a world's sprite set lists renderers by Order, and equal orders by when they were
 * added. The first test makes random changes and compares the set with a plain sort of its own
 * list. The second loads a scene twice to show that the first load's sprites are gone.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Engine.Tests.Rendering;

public sealed class SpriteSetTests
{
    [Fact]
    public void Sprites_stay_in_draw_order_as_they_come_go_and_change_order()
    {
        var world = new World();
        // A fixed seed repeats the same steps on every run, so a failure can be reproduced.
        var random = new Random(11);
        // Every renderer ever added, in the order added: the order equal orders are drawn in.
        var added = new List<SpriteRenderer>();

        for (var step = 0; step < 2000; step++)
        {
            // Leaves out owners already asked to go, so no step reorders or destroys a doomed
            // renderer.
            var live = added.Where(r => !r.Owner.IsDestroyRequested && !r.Owner.IsDestroyed).ToList();
            switch (random.Next(4))
            {
                case 0 or 1:
                    var renderer = world.Create("s" + step).Add<SpriteRenderer>();
                    renderer.Order = random.Next(-3, 4);
                    added.Add(renderer);
                    break;
                case 2 when live.Count > 0:
                    live[random.Next(live.Count)].Order = random.Next(-3, 4);
                    break;
                case 3 when live.Count > 0:
                    world.Destroy(live[random.Next(live.Count)].Owner);
                    break;
            }
            // Destruction takes effect at the end of a frame; read the set between frames too.
            if (random.Next(5) == 0) world.Frame(0.01);
            // Two steps in three go unchecked, so several changes can pile up before the set is
            // read.
            if (random.Next(3) != 0) continue;

            // Owners asked to go but not yet destroyed are still expected. The index breaks ties,
            // so a renderer whose order changes goes back to its place by age among its equals.
            var expected = added
                .Select((r, i) => (Renderer: r, Index: i))
                .Where(x => !x.Renderer.Owner.IsDestroyed)
                .OrderBy(x => x.Renderer.Order).ThenBy(x => x.Index)
                .Select(x => $"{x.Renderer.Owner.Name}:{x.Renderer.Order}");
            Assert.Equal(expected, world.Sprites.InDrawOrder.Select(r => $"{r.Owner.Name}:{r.Order}"));
        }
    }

    [Fact]
    public void A_scene_load_empties_the_set()
    {
        var world = new World();
        world.Scenes.Register("two sprites", w =>
        {
            w.Create("a").Add<SpriteRenderer>().Order = 2;
            w.Create("b").Add<SpriteRenderer>().Order = 1;
        });
        world.LoadSceneNow("two sprites");
        Assert.Equal(["b", "a"], world.Sprites.InDrawOrder.Select(r => r.Owner.Name));

        world.LoadSceneNow("two sprites");

        Assert.Equal(["b", "a"], world.Sprites.InDrawOrder.Select(r => r.Owner.Name));
    }
}
