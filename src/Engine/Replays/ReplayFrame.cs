using System.Numerics;
using CapsuleGuard.Engine.Input;

namespace CapsuleGuard.Engine.Replays;

/// <summary>
/// Everything that came into the world from outside during one frame: its length in seconds, the
/// input (held and released keys as masks of <see cref="Key"/> bits, the presses in order, pointer events,
/// where the mouse rests, loss of focus), what the ad service told the game, and, on the frames
/// where the recording took one, the world's <see cref="StateHash"/> after the frame.
/// </summary>
public sealed class ReplayFrame
{
    public double Seconds;
    public UInt128 Held;
    public readonly List<Key> Pressed = new();
    public UInt128 Released;
    public readonly List<PointerInput> Pointers = new();
    public Vector2? Hover;
    public bool FocusLost;
    public readonly List<AdOutcome> Ads = new();
    public ulong? Checkpoint;

    public void Clear()
    {
        Seconds = 0;
        Held = Released = 0;
        Pressed.Clear();
        Pointers.Clear();
        Hover = null;
        FocusLost = false;
        Ads.Clear();
        Checkpoint = null;
    }
}

/// <summary>
/// The frames' encoding. Each frame is a byte of flags saying what it holds beyond "the same time
/// and held keys as the frame before, no presses, no pointer events, the mouse where it was"; a quiet
/// frame is that one byte, and the compression takes runs of them to next to nothing.
/// </summary>
internal static class FrameCodec
{
    private const byte NewTime = 1, NewHeld = 2, Pressed = 4, Released = 8, Pointers = 16, NewHover = 32, FocusLost = 64, More = 128;
    private const byte Ads = 1, Checkpoint = 2, End = 128;

    /// <summary>Most pointer events or ad outcomes one frame may hold.</summary>
    public const int MaxEventsPerFrame = 4096;

    /// <summary>Writes frames one after another, each against the one before.</summary>
    public sealed class Encoder
    {
        private double seconds = double.NaN;
        private UInt128 held;
        private Vector2? hover;
        private bool first = true;

        public void Write(ReplayByteWriter w, ReplayFrame f)
        {
            byte flags = 0, more = 0;
            if (first || BitConverter.DoubleToUInt64Bits(f.Seconds) != BitConverter.DoubleToUInt64Bits(seconds)) flags |= NewTime;
            if (first || f.Held != held) flags |= NewHeld;
            if (f.Pressed.Count > 0) flags |= Pressed;
            if (f.Released != 0) flags |= Released;
            if (f.Pointers.Count > 0) flags |= Pointers;
            if (first || f.Hover != hover) flags |= NewHover;
            if (f.FocusLost) flags |= FocusLost;
            if (f.Ads.Count > 0) more |= Ads;
            if (f.Checkpoint is not null) more |= Checkpoint;
            if (more != 0) flags |= More;

            w.Byte(flags);
            if (more != 0) w.Byte(more);
            if ((flags & NewTime) != 0) w.Double(f.Seconds);
            if ((flags & NewHeld) != 0) w.Unsigned(f.Held);
            if ((flags & Pressed) != 0)
            {
                w.Unsigned((ulong)f.Pressed.Count);
                foreach (var key in f.Pressed) w.Unsigned((ulong)key);
            }
            if ((flags & Released) != 0) w.Unsigned(f.Released);
            if ((flags & Pointers) != 0)
            {
                w.Unsigned((ulong)f.Pointers.Count);
                foreach (var p in f.Pointers)
                {
                    w.Signed(p.PointerId);
                    w.Byte((byte)p.Phase);
                    w.Single(p.Position.X);
                    w.Single(p.Position.Y);
                }
            }
            if ((flags & NewHover) != 0)
            {
                w.Bool(f.Hover is not null);
                if (f.Hover is { } at)
                {
                    w.Single(at.X);
                    w.Single(at.Y);
                }
            }
            if ((more & Ads) != 0)
            {
                w.Unsigned((ulong)f.Ads.Count);
                foreach (var a in f.Ads)
                {
                    w.Unsigned((ulong)a.Placement);
                    w.Byte((byte)a.Kind);
                    w.Bool(a.Loaded);
                    w.Text(a.Text);
                    w.Double(a.Amount);
                }
            }
            if ((more & Checkpoint) != 0) w.Fixed64(f.Checkpoint!.Value);

            seconds = f.Seconds;
            held = f.Held;
            hover = f.Hover;
            first = false;
        }

        /// <summary>The mark after the last frame: the frame count and the final hash, so a cut file shows.</summary>
        public static void WriteEnd(ReplayByteWriter w, long frames, ulong finalHash)
        {
            w.Byte(More);
            w.Byte(End);
            w.Unsigned((ulong)frames);
            w.Fixed64(finalHash);
        }
    }

    /// <summary>Reads frames back; <see cref="Read"/> returns false at the end mark.</summary>
    public sealed class Decoder(ReplayByteReader r)
    {
        private double seconds;
        private UInt128 held;
        private Vector2? hover;

        public long EndFrames { get; private set; }
        public ulong EndHash { get; private set; }

        public bool Read(ReplayFrame f)
        {
            var flags = r.Byte();
            var more = (flags & More) != 0 ? r.Byte() : (byte)0;
            if ((more & End) != 0)
            {
                EndFrames = (long)r.Unsigned();
                EndHash = r.Fixed64();
                return false;
            }
            if ((more & ~(Ads | Checkpoint)) != 0) throw r.Damaged("a frame has flags this build does not know");

            f.Clear();
            if ((flags & NewTime) != 0)
            {
                seconds = r.Double();
                if (!double.IsFinite(seconds) || seconds < 0 || seconds > 3600) throw r.Damaged("a frame's time is out of range");
            }
            if ((flags & NewHeld) != 0) held = r.Unsigned128();
            f.Seconds = seconds;
            f.Held = held;
            if ((flags & Pressed) != 0)
            {
                var count = r.Count(MaxEventsPerFrame, "key presses in a frame");
                for (var i = 0; i < count; i++) f.Pressed.Add((Key)r.Count(InputState.MaskBits - 1, "as a key number"));
            }
            if ((flags & Released) != 0) f.Released = r.Unsigned128();
            if ((flags & Pointers) != 0)
            {
                var count = r.Count(MaxEventsPerFrame, "pointer events in a frame");
                for (var i = 0; i < count; i++)
                {
                    var id = (int)Math.Clamp(r.Signed(), int.MinValue, int.MaxValue);
                    var phase = r.Byte();
                    if (phase > (byte)PointerPhase.Up) throw r.Damaged("a pointer event has an unknown phase");
                    f.Pointers.Add(new PointerInput(id, (PointerPhase)phase, new Vector2(r.Single(), r.Single())));
                }
            }
            if ((flags & NewHover) != 0) hover = r.Bool() ? new Vector2(r.Single(), r.Single()) : null;
            f.Hover = hover;
            f.FocusLost = (flags & FocusLost) != 0;
            if ((more & Ads) != 0)
            {
                var count = r.Count(MaxEventsPerFrame, "ad events in a frame");
                for (var i = 0; i < count; i++)
                {
                    var placement = r.Count(int.MaxValue, "placements");
                    var kind = r.Byte();
                    if (kind < (byte)AdOutcomeKind.Initialized || kind > (byte)AdOutcomeKind.SharedClosed) throw r.Damaged("an ad event is of an unknown kind");
                    f.Ads.Add(new AdOutcome(placement, (AdOutcomeKind)kind, r.Bool(), r.Text(), r.Double()));
                }
            }
            if ((more & Checkpoint) != 0) f.Checkpoint = r.Fixed64();
            return true;
        }
    }
}
