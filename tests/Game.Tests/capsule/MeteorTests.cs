/*
 * Tests how a random draw picks which of five meteor clips starts, and how the controller's count
 * of started meteors grows and resets. Rig scripts the draws, wires five clip players into the
 * controller and starts the harness. The tests then call meteor_yönet themselves and read back the
 * players, the count and the recorded requests.
 */
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Capsule;

public sealed class MeteorTests
{
    private static (GameHarness H, meteor_kontrol Control, ClipPlayer[] Meteors) Rig(params int[] draws)
    {
        var h = new GameHarness(random: new ScriptedRandom(draws));
        var meteors = new ClipPlayer[5];
        for (var i = 0; i < 5; i++)
        {
            meteors[i] = h.Object("meteor" + (i + 1)).Add<ClipPlayer>();
            meteors[i].Add(new ClipBuilder("meteor" + (i + 1), 100).Build());
        }
        var control = h.Object("meteor_kontrol").Add<meteor_kontrol>();
        (control.meteor1, control.meteor2, control.meteor3, control.meteor4, control.meteor5) =
            (meteors[0].Owner, meteors[1].Owner, meteors[2].Owner, meteors[3].Owner, meteors[4].Owner);
        h.Start();
        return (h, control, meteors);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(5, 2)]
    [InlineData(8, 2)]
    [InlineData(4, 3)]
    [InlineData(9, 3)]
    [InlineData(2, 4)]
    [InlineData(6, 4)]
    [InlineData(7, 5)]
    public void Each_draw_plays_its_meteors_clip_and_a_draw_of_0_plays_none(int draw, int meteor)
    {
        var (h, control, meteors) = Rig(draw);
        using (h)
        {
            control.meteor_yönet();

            Assert.Equal(draw, control.random);
            Assert.Equal(meteor == 0 ? 0 : 1, control.sayac);
            for (var i = 0; i < 5; i++)
                Assert.Equal(i + 1 == meteor ? "meteor" + meteor : null, meteors[i].Playing);
            // One call must ask for exactly one number with the bounds 0 and 10, so an extra draw
            // or a changed range fails even when the right clip plays.
            Assert.Equal([(0, 10)], ((ScriptedRandom)h.World.Random).Requests);
        }
    }

    [Fact]
    public void After_four_meteors_the_count_reads_4_until_the_next_frame_step_sets_it_to_0()
    {
        var (h, control, _) = Rig(1, 5, 0, 4, 2);
        using (h)
        {
            // Four of these five draws start a meteor and the 0 adds nothing, so the count is 4.
            // The calls themselves never reset it; that takes a frame.
            for (var i = 0; i < 5; i++) control.meteor_yönet();
            Assert.Equal(4, control.sayac);

            h.Frame();

            Assert.Equal(0, control.sayac);
        }
    }
}
