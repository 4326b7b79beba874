/*
 * Checks which changes of a sprite renderer reach a watcher, and that a renderer holds one watcher
 * at a time. Recorder notes red and FlipX as they stand when it is told, so an entry shows the
 * values after the change. Both lists are compared at the end, which checks their order too.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Engine.Tests.Rendering;

public sealed class SpriteRendererTests
{
    /// <summary>Records what each renderer change told it, in order.</summary>
    private sealed class Recorder : IRendererWatcher
    {
        public List<string> Heard = new();

        public void RendererChanged(SpriteRenderer renderer) => Heard.Add($"{renderer.Color.R} {renderer.FlipX}");
    }

    [Fact]
    public void A_renderer_tells_its_one_watcher_of_every_colour_and_mirror_setting_until_it_lets_go()
    {
        var renderer = new World().Create("walker").Add<SpriteRenderer>();
        var first = new Recorder();
        var second = new Recorder();

        Assert.True(renderer.Watch(first));
        Assert.False(renderer.Watch(second));
        renderer.Color = new Color(0.5f, 1, 1);
        renderer.FlipX = true;
        // A setting that changes nothing is still told: a clip writes its colour every frame.
        renderer.Color = new Color(0.5f, 1, 1);
        // Sprite and Order are not told: first ends with three entries, two for colour and one for
        // mirroring.
        renderer.Sprite = null;
        renderer.Order = 3;

        renderer.Unwatch(second);
        renderer.Unwatch(first);
        // Nobody watches now, so white goes unheard and shows only as the 1 in second's later
        // entry.
        renderer.Color = Color.White;
        Assert.True(renderer.Watch(second));
        renderer.FlipX = false;

        Assert.Equal(["0.5 False", "0.5 True", "0.5 True"], first.Heard);
        Assert.Equal(["1 False"], second.Heard);
    }
}
