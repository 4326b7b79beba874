using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Play;

namespace CapsuleGuard.Bench;

/// <summary>
/// The crowd's per-walker work written as plain loops over flat arrays, with no objects, components
/// or handlers: what a frame of walkers costs at the least, measured beside the real play scene.
/// <list type="bullet">
/// <item>Each frame, for every walker: the game-over flag (read once for the frame), the hit flag,
/// the tint reset, the frame timer and the walking frame, the velocity from the direction and
/// speed, and the mirror flag, as a walker's frame step does them.</item>
/// <item>Each fixed physics step of 0.02 s (gathered as the world gathers them): positions move by
/// the velocities, the trigger boxes are placed, kept sorted by their left edges with an insertion
/// sort, and swept for overlapping pairs with a body on at least one side.</item>
/// </list>
/// The walkers stand where <see cref="Crowd"/> puts them, so both loops see the same layout.
/// </summary>
internal sealed class FlatCrowd
{
    private const float StepSeconds = 0.02f;
    private const uint White = 0xFFFFFFFF;

    private struct Box
    {
        public float MinX, MaxX, MinY, MaxY;
        public int Walker;
    }

    private readonly int count;
    private readonly float[] x, y, vx, vy, speed, frameTimer;
    private readonly int[] frame, sprite, lives;
    private readonly uint[] tint;
    private readonly bool[] walksLeft, isHuman, loops, forwards, hit, flip, hasBody, active;
    private readonly Box[] boxes;
    private readonly float halfWidth = WalkerTemplates.BoxSize.X / 2, halfHeight = WalkerTemplates.BoxSize.Y / 2;
    private readonly float offsetY = WalkerTemplates.BoxOffset.Y;
    private double accumulator;

    public FlatCrowd(int walkerCount)
    {
        count = walkerCount;
        x = new float[count]; y = new float[count]; vx = new float[count]; vy = new float[count];
        speed = new float[count]; frameTimer = new float[count];
        frame = new int[count]; sprite = new int[count]; lives = new int[count];
        tint = new uint[count];
        walksLeft = new bool[count]; isHuman = new bool[count]; loops = new bool[count]; forwards = new bool[count];
        hit = new bool[count]; flip = new bool[count]; hasBody = new bool[count]; active = new bool[count];
        boxes = new Box[count];
        for (var i = 0; i < count; i++)
        {
            var place = Crowd.PlaceOf(i, count);
            x[i] = place.X;
            y[i] = place.Y;
            speed[i] = Crowd.WalkerSpeed;
            walksLeft[i] = place.X > 0;
            // The crowd's kinds in turn: four humans, then four monsters; odd kinds loop.
            isHuman[i] = i % 8 < 4;
            loops[i] = i % 2 == 1;
            forwards[i] = true;
            frame[i] = 0;
            lives[i] = 1 + i % 3;
            hasBody[i] = true;
            active[i] = true;
            boxes[i] = new Box { Walker = i, MinX = float.MaxValue };
        }
    }

    /// <summary>The game-over flag as the store would hold it; 1 takes every walker off.</summary>
    public int GameOverFlag { get; set; }

    /// <summary>Overlapping pairs found by the last physics step.</summary>
    public int LastPairCount { get; private set; }

    /// <summary>One frame of <paramref name="seconds"/>: the physics steps due, then every walker's frame step.</summary>
    public void Frame(double seconds)
    {
        accumulator += seconds;
        for (var steps = 0; accumulator >= StepSeconds - 1e-9 && steps < 5; steps++)
        {
            accumulator -= 0.02;
            PhysicsStep();
        }
        FrameStep((float)seconds);
    }

    private void FrameStep(float dt)
    {
        // Read once for the frame, as the walkers' shared reader does.
        var gameOver = GameOverFlag == 1;
        for (var i = 0; i < count; i++)
        {
            if (gameOver) active[i] = false;
            if (!hit[i]) tint[i] = White;
            else if (lives[i] > 1) { lives[i]--; hit[i] = false; }

            frameTimer[i] += dt * 5;
            if (frameTimer[i] > 0.2f)
            {
                frameTimer[i] = 0;
                if (loops[i])
                {
                    sprite[i] = frame[i];
                    frame[i] = frame[i] == 3 ? 0 : frame[i] + 1;
                }
                else if (forwards[i])
                {
                    sprite[i] = frame[i];
                    if (++frame[i] == 4) { forwards[i] = false; frame[i] = 3; }
                }
                else
                {
                    sprite[i] = --frame[i];
                    if (frame[i] == 0) { forwards[i] = true; frame[i] = 1; }
                }
            }

            vx[i] = walksLeft[i] ? -speed[i] : speed[i];
            if ((isHuman[i] && walksLeft[i]) || (!isHuman[i] && !walksLeft[i])) flip[i] = true;
        }
    }

    private void PhysicsStep()
    {
        for (var i = 0; i < count; i++)
        {
            if (!active[i]) continue;
            x[i] += vx[i] * StepSeconds;
            y[i] += vy[i] * StepSeconds;
        }

        for (var i = 0; i < count; i++)
        {
            ref var b = ref boxes[i];
            var w = b.Walker;
            b.MinX = x[w] - halfWidth;
            b.MaxX = x[w] + halfWidth;
            b.MinY = y[w] + offsetY - halfHeight;
            b.MaxY = y[w] + offsetY + halfHeight;
        }

        for (var i = 1; i < count; i++)
        {
            var key = boxes[i].MinX;
            if (boxes[i - 1].MinX <= key) continue;
            var moving = boxes[i];
            var j = i - 1;
            while (j >= 0 && boxes[j].MinX > key)
            {
                boxes[j + 1] = boxes[j];
                j--;
            }
            boxes[j + 1] = moving;
        }

        var pairs = 0;
        for (var i = 0; i < count; i++)
        {
            ref readonly var a = ref boxes[i];
            for (var j = i + 1; j < count; j++)
            {
                ref readonly var b = ref boxes[j];
                if (b.MinX > a.MaxX) break;
                if (!hasBody[a.Walker] && !hasBody[b.Walker]) continue;
                if (a.MinY <= b.MaxY && b.MinY <= a.MaxY) pairs++;
            }
        }
        LastPairCount = pairs;
    }
}
