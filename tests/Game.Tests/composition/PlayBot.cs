using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Play;

namespace CapsuleGuard.Game.Tests.Composition;

/// <summary>
/// The spawners' draws (1 to 32) from a list, then 0 (a draw they ignore) once the list runs out. Any
/// other draw, such as the meteors' (0 to 9), is 0 too, so it neither takes a spawner's draw nor shows
/// a meteor.
/// </summary>
internal sealed class ScriptedDraws(params int[] draws) : RandomSource(1)
{
    private int next;
    public override int Range(int minInclusive, int maxExclusive) =>
        (minInclusive, maxExclusive) == (1, 33) && next < draws.Length ? draws[next++] : 0;
}

/// <summary>
/// Plays the real play scene with the keyboard, as a player would: it steers under the walker
/// nearest the middle, picks the capsule kind that walker needs (protect a human, poison a monster)
/// and fires with Space. A mistaken bot picks the wrong kind.
/// </summary>
internal sealed class PlayBot(World world, GameArt art, bool mistaken = false)
{
    private const double Frame = 1 / 60.0;
    private readonly List<Key> releaseNextFrame = new();
    private Key heldSteer = Key.None;
    private double lastShotAt = double.NegativeInfinity;

    /// <summary>Plays one frame: decides, presses keys, runs the world's frame.</summary>
    public void Step()
    {
        BeforeFrame();
        world.Frame(Frame);
    }

    /// <summary>Decides and presses keys for the next frame, which the caller runs.</summary>
    public void BeforeFrame()
    {
        foreach (var key in releaseNextFrame) world.Input.ReleaseKey(key);
        releaseNextFrame.Clear();
        Decide();
    }

    private void Decide()
    {
        var launcher = world.Find("fırlatıcı");
        if (launcher is null) { Steer(Key.None); return; }
        var target = world.Objects
            .Where(o => !o.IsDestroyRequested && o.Get<Walker>() is not null && MathF.Abs(o.Transform.Position.X) < 7.5f)
            .OrderBy(o => MathF.Abs(o.Transform.Position.X))
            .FirstOrDefault();
        if (target is null) { Steer(Key.None); return; }

        var walker = target.Get<Walker>()!;
        var direction = target.Transform.Position.X > 0 ? -1f : 1f;
        var aimX = target.Transform.Position.X + direction * 0.25f;
        var dx = aimX - launcher.Transform.Position.X;
        Steer(dx > 0.12f ? Key.Right : dx < -0.12f ? Key.Left : Key.None);

        // A mistaken bot gives each walker the other kind (and so poisons the first human it meets).
        var wanted = target.Tag == Walker.HumanTag != mistaken ? art.CapsuleProtect : art.CapsulePoison;
        var capsules = Enumerable.Range(1, 8).Select(i => world.Find("top_" + i)!).ToArray();
        var homeY = capsules.Max(c => c.Transform.Position.Y);
        var allHome = capsules.All(c => MathF.Abs(c.Transform.Position.Y - homeY) < 0.01f);
        if (!ReferenceEquals(capsules[0].Get<SpriteRenderer>()!.Sprite, wanted))
        {
            // Switching dresses capsules in flight too; wait until all are home.
            if (allHome) Tap(wanted == art.CapsuleProtect ? Key.Digit1 : Key.Digit2);
            return;
        }
        var inReach = MathF.Abs(aimX) < 2.3f;
        // A hit clip that still runs would swallow the next hit: leave it time to end.
        if (inReach && MathF.Abs(dx) < 0.2f && world.Clock.Time - lastShotAt > 0.35 && walker.geber == 1)
        {
            Tap(Key.Space);
            lastShotAt = world.Clock.Time;
        }
    }

    private void Tap(Key key)
    {
        world.Input.PressKey(key);
        releaseNextFrame.Add(key);
    }

    private void Steer(Key key)
    {
        if (key == heldSteer) return;
        if (heldSteer != Key.None) world.Input.ReleaseKey(heldSteer);
        if (key != Key.None) world.Input.PressKey(key);
        heldSteer = key;
    }
}
