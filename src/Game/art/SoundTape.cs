using CapsuleGuard.Engine.Audio;

namespace CapsuleGuard.Game.Art;

/// <summary>The shapes of wave a note can have: the classic chip voices.</summary>
internal enum Wave { Square, Triangle, Sine, Noise }

/// <summary>
/// A strip of mono samples that sounds are mixed on while they are made (the sound counterpart of
/// <see cref="PixelCanvas"/>). Every note has a short attack and a release to zero within its own
/// length, so nothing clicks where notes start and end, and a loop repeats without a seam.
/// Values are mixed as floats from -1 to 1 and clipped once, when the tape becomes a sound.
/// </summary>
internal sealed class SoundTape
{
    public const int SampleRate = 22050;

    /// <summary>Attack and shortest release of every note, in seconds.</summary>
    private const double EdgeSeconds = 0.004;

    private readonly float[] mix;
    /// <summary>State of the noise voice: a fixed seed, so the same code makes the same sound.</summary>
    private uint noise = 0x2545F491;

    public SoundTape(double seconds) => mix = new float[(int)Math.Round(seconds * SampleRate)];

    public double Seconds => mix.Length / (double)SampleRate;

    /// <summary>
    /// Adds a note from <paramref name="start"/> for <paramref name="length"/> seconds, its pitch gliding
    /// from <paramref name="fromHz"/> to <paramref name="toHz"/>, fading out over its last
    /// <paramref name="release"/> seconds (at least a few milliseconds).
    /// </summary>
    public SoundTape Note(double start, double length, double fromHz, double toHz, Wave wave, float volume, double release = 0.03)
    {
        var first = (int)Math.Round(start * SampleRate);
        var count = Math.Min((int)Math.Round(length * SampleRate), mix.Length - first);
        var attack = EdgeSeconds * SampleRate;
        var fade = Math.Max(release, EdgeSeconds) * SampleRate;
        double phase = 0;
        var held = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Math.Max(1, count - 1);
            var hz = fromHz + (toHz - fromHz) * t;
            var envelope = Math.Min(1, Math.Min(i / attack, (count - 1 - i) / fade));
            float value;
            switch (wave)
            {
                case Wave.Square: value = phase < 0.5 ? 1 : -1; break;
                case Wave.Triangle: value = (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase); break;
                case Wave.Sine: value = (float)Math.Sin(2 * Math.PI * phase); break;
                default:
                    // Noise is held for one period of the pitch: a higher pitch gives a brighter hiss.
                    if (phase + hz / SampleRate >= 1 || i == 0) held = NextNoise();
                    value = held;
                    break;
            }
            mix[first + i] += (float)(value * volume * envelope);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
        }
        return this;
    }

    /// <summary>A note at one pitch.</summary>
    public SoundTape Note(double start, double length, double hz, Wave wave, float volume, double release = 0.03) =>
        Note(start, length, hz, hz, wave, volume, release);

    public Sound ToSound(string name)
    {
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
            samples[i] = (short)Math.Round(Math.Clamp(mix[i], -1f, 1f) * short.MaxValue);
        return new Sound(name, SampleRate, samples);
    }

    /// <summary>The frequency of a MIDI note number (69 is the A at 440 Hz).</summary>
    public static double Hz(int midiNote) => 440 * Math.Pow(2, (midiNote - 69) / 12.0);

    private float NextNoise()
    {
        // xorshift32
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return noise / (float)uint.MaxValue * 2 - 1;
    }
}
