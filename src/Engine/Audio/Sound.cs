namespace CapsuleGuard.Engine.Audio;

/// <summary>
/// A sound: mono 16-bit samples at a sample rate. Identity matters, as with sprites: a host loads
/// each sound once and finds it again by reference, so each sound is made once and shared.
/// </summary>
public sealed class Sound
{
    public Sound(string name, int sampleRate, short[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A sound needs a positive sample rate.");
        if (samples.Length == 0) throw new ArgumentException($"Sound '{name}' has no samples.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The samples, oldest first, from -32768 to 32767.</summary>
    public short[] Samples { get; }

    /// <summary>Length in seconds.</summary>
    public double Seconds => Samples.Length / (double)SampleRate;

    public override string ToString() => Name;
}
