/*
 * Checks how DrawCallCounter estimates draw calls: consecutive quads with one texture share a call
 * until the texture changes, the batch is full or BreakBatch is called. BeginFrame resets the
 * count.
 */
using CapsuleGuard.Desktop;

namespace CapsuleGuard.Desktop.Tests;

public sealed class DrawCallCounterTests
{
    [Fact]
    public void Each_texture_switch_starts_a_draw_call_and_repeats_of_a_texture_do_not()
    {
        var counter = new DrawCallCounter();
        counter.BeginFrame();

        // These hundred draws make one call, the label a second and the return to the atlas a
        // third.
        for (var i = 0; i < 100; i++) counter.Draw(textureId: 1); // sprites from one atlas page
        counter.Draw(textureId: 2, quads: 12);                     // a label
        counter.Draw(textureId: 1);                                // back to the atlas
        counter.Draw(textureId: 1);

        Assert.Equal(3, counter.DrawCalls);
    }

    [Fact]
    public void A_full_batch_is_sent_and_a_new_one_begins()
    {
        var counter = new DrawCallCounter();
        counter.BeginFrame();

        // Two calls for 10,000 single quads mean that a batch holds at least 5,000 but fewer than
        // 10,000.
        for (var i = 0; i < 10_000; i++) counter.Draw(textureId: 1);

        Assert.Equal(2, counter.DrawCalls);
    }

    [Fact]
    public void A_render_target_switch_breaks_the_batch_and_a_new_frame_starts_from_zero()
    {
        var counter = new DrawCallCounter();
        counter.BeginFrame();
        counter.Draw(textureId: 1);
        // The texture is the same on both sides, so only the break can cause the second call.
        counter.BreakBatch();
        counter.Draw(textureId: 1);
        Assert.Equal(2, counter.DrawCalls);

        counter.BeginFrame();
        Assert.Equal(0, counter.DrawCalls);
    }
}
