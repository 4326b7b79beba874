namespace CapsuleGuard.Engine.Audio;

/// <summary>
/// Where the world's sounds go. The host gives the world its device; without one the world is
/// silent, so everything the game does runs the same headless. Calls come on the main thread, in
/// the frame; they must not block, and playing a sound that was played before allocates nothing.
/// </summary>
public interface IAudio
{
    /// <summary>Plays a short sound once; the same sound still playing starts again.</summary>
    void Play(Sound sound);

    /// <summary>Loops <paramref name="music"/> until <see cref="StopMusic"/>; the loop already playing runs on.</summary>
    void PlayMusic(Sound music);

    void StopMusic();
}

/// <summary>The audio of a world without a device: every call does nothing.</summary>
public sealed class SilentAudio : IAudio
{
    public void Play(Sound sound) { }
    public void PlayMusic(Sound music) { }
    public void StopMusic() { }
}

/// <summary>Keeps every sound played and the music loop that plays; tests read them back.</summary>
public sealed class RecordingAudio : IAudio
{
    private readonly List<Sound> played = new();

    /// <summary>The sounds played, oldest first.</summary>
    public IReadOnlyList<Sound> Played => played;

    /// <summary>The music loop playing now, or null.</summary>
    public Sound? Music { get; private set; }

    public void Play(Sound sound) => played.Add(sound);
    public void PlayMusic(Sound music) => Music = music;
    public void StopMusic() => Music = null;
    public void Clear() => played.Clear();
}
