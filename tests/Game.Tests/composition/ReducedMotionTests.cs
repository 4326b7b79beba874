/*
 * Checks reduced motion by running the same steps with the setting off and on and comparing what
 * moves. The meteor test plays one clip on a bare object, while the countdown test loads the real
 * play scene with the setting supplied through the options service. Both gather samples frame by
 * frame, then require that movement stops exactly when the setting is on and that the content
 * still appears.
 */
using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.Options;
using CapsuleGuard.Game.Scenes;

namespace CapsuleGuard.Game.Tests.Composition;

/// <summary>With reduced motion the play scene keeps what it shows, with less movement.</summary>
public sealed class ReducedMotionTests
{
    private static readonly GameArt Art = GameArt.Create();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_meteor_flies_or_with_reduced_motion_stands_still_and_shows(bool calm)
    {
        using var world = new World();
        var meteor = world.Create("meteor");
        meteor.Add<SpriteRenderer>();
        meteor.Add<ClipPlayer>().Add(new LifeClips(Art, calm).Meteors[0]);
        // A frame of zero length lets the world take in the new object without using up time
        // before the clip is played.
        world.Frame(0);
        meteor.Require<ClipPlayer>().Play("meteor1");

        var places = new List<Vector3>();
        var shown = 0;
        for (var i = 0; i < 60; i++)
        {
            world.Frame(1 / 60.0);
            places.Add(meteor.Transform.LocalPosition);
            // Counts a frame when there is a sprite and it is more than half opaque, so a meteor
            // that fades in or out is not counted at its faint ends.
            if (meteor.Require<SpriteRenderer>() is { Sprite: not null, Color.A: > 0.5f }) shown++;
        }

        // One distinct place over all 60 frames means it stood still. Comparing with calm checks
        // both directions: it must move when calm is false.
        Assert.Equal(calm, places.Distinct().Count() == 1);
        Assert.True(shown > 20, $"shown in {shown} frames");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_countdown_counts_the_same_and_with_reduced_motion_its_numbers_keep_one_size(bool calm)
    {
        using var world = new World();
        // The options are registered before Install and the scene load, so they are already there
        // when the scene is built.
        world.Services.Set<IOptionsKeeper>(new MemoryOptions(new PlayerOptions { ReduceMotion = calm }));
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(SceneNames.Level1Bölüm);
        var countdown = world.Find("yazı")!;
        var sizes = new HashSet<float>();
        var steps = new List<int>();
        for (var i = 0; i < 240; i++)
        {
            world.Frame(1 / 60.0);
            sizes.Add(countdown.Require<Label>().FontSize);
            var step = countdown.Require<yazı>().değer;
            // Records a value only when it changes, so 0, 0, 1, 1, 2 becomes 0, 1, 2; a step that
            // was skipped or went back would show in the list.
            if (steps.Count == 0 || steps[^1] != step) steps.Add(step);
        }

        Assert.Equal([0, 1, 2, 3], steps);
        Assert.Equal(calm, sizes.Count == 1);
    }
}
