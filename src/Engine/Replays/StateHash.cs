using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;

namespace CapsuleGuard.Engine.Replays;

/// <summary>
/// A 64-bit digest of what a running game is: the clock, the random source's state, the running
/// scene, the name, activity, position, rotation and velocity of every object with a body, and the
/// store's values. Two runs that agree on it agree on everything a player could see or keep. Our
/// own mixing (never <see cref="string.GetHashCode()"/>, which changes from process to process), and
/// cheap enough to take every second of game time.
/// </summary>
public static class StateHash
{
    public static ulong Of(World world)
    {
        var hash = new Hasher();
        hash.Add(world.Clock.FrameCount);
        hash.Add(world.Clock.Time);
        hash.Add(world.Clock.TimeScale);
        hash.Add(world.Random.State);
        hash.Add(world.Scenes.Current ?? "");

        // The things of the game are the ones with bodies (walkers, capsules, the launcher); widgets and
        // scenery are left out, so a change to how a screen looks does not part every replay.
        var objects = world.Objects;
        var bodies = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var components = o.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is not RigidBody body) continue;
                bodies++;
                hash.Add(o.Name);
                hash.Add(o.IsActive ? 1 : 0);
                hash.Add(o.Transform.Position);
                hash.Add(o.Transform.Rotation);
                hash.Add(body.Velocity.X);
                hash.Add(body.Velocity.Y);
                hash.Add(body.AngularVelocity);
            }
        }
        hash.Add(bodies);

        // The store's order is its own; each entry is mixed alone and the results added, so the sum
        // does not depend on it.
        ulong store = 0;
        var values = world.Prefs.EnumerateValues();
        while (values.MoveNext())
        {
            var (key, value) = values.Current;
            var entry = new Hasher();
            entry.Add(key);
            if (value.Text is { } text) entry.Add(text);
            else entry.Add(value.Number);
            store += entry.Value;
        }
        hash.Add(world.Prefs.Values.Count);
        hash.Add(store);
        return hash.Value;
    }

    /// <summary>A hash shown to people: sixteen hexadecimal digits.</summary>
    public static string Show(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private struct Hasher()
    {
        private ulong state = 0xCBF29CE484222325;

        public readonly ulong Value => Finish(state);

        public void Add(ulong value)
        {
            state = (state ^ value) * 0x100000001B3;
            state ^= state >> 32;
        }

        public void Add(long value) => Add((ulong)value);
        public void Add(int value) => Add((ulong)(uint)value);
        public void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));
        public void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(string text)
        {
            Add(text.Length);
            foreach (var ch in text) Add((ulong)ch);
        }

        private static ulong Finish(ulong z)
        {
            z = (z ^ (z >> 33)) * 0xFF51AFD7ED558CCD;
            z = (z ^ (z >> 33)) * 0xC4CEB9FE1A85EC53;
            return z ^ (z >> 33);
        }
    }
}
