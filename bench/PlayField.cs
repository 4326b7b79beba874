using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Game;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Bench;

/// <summary>
/// The real play scene, headless, with a crowd of walkers queued on the right and the launcher busy:
/// capsules are fired every few frames, and a pointer holds the joystick's knob and drags it every
/// frame, swinging the launcher left and right through the UI event system as a mouse would.
/// <list type="bullet">
/// <item>Walkers stand in the crowd's rows, 1 unit apart from x = 11 on, and all walk left at the same
/// slow speed, so they never meet and none reaches the launcher's reach (|x| below about 2.5) within
/// <see cref="GameSecondsLimit"/>: the capsules fall past them onto the ground and go home, and the
/// game is neither lost nor won.</item>
/// <item>Both spawners are switched off, so the crowd is all there is.</item>
/// <item>Driving a frame allocates nothing here, so every byte measured is the game's.</item>
/// </list>
/// </summary>
internal sealed class PlayField
{
    /// <summary>Frames between two taps of the fire button.</summary>
    private const int FramesPerShot = 6;
    /// <summary>Frames the joystick is held to one side before it swings to the other.</summary>
    private const int FramesPerSwing = 40;
    private const int MousePointerId = 0;
    /// <summary>How far beyond the knob's centre the pointer drags, canvas pixels: past the rim, so the output is ±1.</summary>
    private const float DragReach = 2 * PlayScene.Layout.JoystickRadius;

    /// <summary>Game time a field may be played for before walkers come near the launcher.</summary>
    public const double GameSecondsLimit = 60;

    private readonly ateş launcher;
    private readonly Transform[] walkers;
    private readonly float[] startX;
    private long frame;

    public PlayField(GameArt art, int walkerCount)
    {
        World = new World(new WorldOptions { Seed = 1 });
        CapsuleGuardGame.Install(World, art);
        World.LoadSceneNow(SceneNames.Level1Bölüm);

        Crowd.Fill(World, walkerCount);
        walkers = World.Objects.Where(o => o.Get<Walker>() is not null).Select(o => o.Transform).ToArray();
        startX = walkers.Select(t => t.Position.X).ToArray();

        launcher = World.Find("fırlatıcı")!.Get<ateş>()!;
        // The joystick listens for pointers once it has started: one frame first, then the press.
        World.Frame(1 / 60.0);
        World.Input.Pointer(MousePointerId, PointerPhase.Down, PlayScene.Layout.JoystickCenter);
    }

    public World World { get; }

    /// <summary>True once the game in progress has been lost.</summary>
    public bool IsLost => World.Prefs.Get(Keys.Ölüm) != 0;

    /// <summary>True while the pointer holds the joystick's knob.</summary>
    public bool IsSteering => World.Find("joystick")?.Get<JoystickUI>()?.IsHeldBy(MousePointerId) == true;

    /// <summary>True once the level was completed (which freezes play).</summary>
    public bool IsFrozen => World.Clock.TimeScale == 0;

    /// <summary>Game seconds played so far.</summary>
    public double GameSeconds => World.Clock.Time;

    /// <summary>
    /// Walkers that have not moved left by the walking speed times the game time played (within a
    /// tenth), as a walker far out in x, where 32-bit positions round the step away, would not.
    /// </summary>
    public int OffPaceWalkers
    {
        get
        {
            var expected = Crowd.WalkerSpeed * World.Clock.Time;
            var off = 0;
            for (var i = 0; i < walkers.Length; i++)
            {
                var walked = startX[i] - walkers[i].Position.X;
                if (Math.Abs(walked - expected) > 0.1 * expected + 1e-3) off++;
            }
            return off;
        }
    }

    /// <summary>Walkers still on the field.</summary>
    public int WalkerCount
    {
        get
        {
            var count = 0;
            foreach (var o in World.Objects)
                if (o.Get<Walker>() is not null) count++;
            return count;
        }
    }

    /// <summary>Plays one frame of 1/60 s, after the tap and the pointer drag due in it.</summary>
    public void Frame()
    {
        if (frame % FramesPerShot == 0) launcher.ateş_et();
        // A hand never holds still: the pointer wanders a little while it pushes to one side.
        var side = frame / FramesPerSwing % 2 == 0 ? 1 : -1;
        var wobble = frame % 8;
        World.Input.Pointer(MousePointerId, PointerPhase.Move,
            PlayScene.Layout.JoystickCenter + new Vector2(side * (DragReach + wobble), wobble));
        frame++;
        World.Frame(1 / 60.0);
    }
}
