using System.Runtime.InteropServices;
using CapsuleGuard.Engine.Audio;
using CapsuleGuard.Engine.Logging;
using Raylib_cs;
using EngineSound = CapsuleGuard.Engine.Audio.Sound;
using RaylibSound = Raylib_cs.Sound;

namespace CapsuleGuard.Desktop;

/// <summary>
/// The world's sounds through raylib's audio device. Each sound is handed to raylib the first time
/// it plays and kept, so a sound played again costs a lookup and nothing more. The music loop is a
/// raylib music stream over a WAV image of its samples, refilled by <see cref="Update"/> every frame.
/// Without an audio device (a server, CI, Xvfb without a sound server) every call does nothing and
/// the game runs silently after one info line.
/// </summary>
internal sealed unsafe class DesktopAudio : IAudio, IDisposable
{
    public const string NoDeviceMessage = "No audio device found; the game plays without sound.";

    private readonly Log log;
    private AudioSettings settings;
    private readonly Dictionary<EngineSound, RaylibSound> loaded = new();
    private EngineSound? musicSound;
    private Music music;
    /// <summary>The WAV image the music stream reads from; raylib keeps reading it while the stream plays.</summary>
    private byte* musicImage;
    private bool disposed;

    private DesktopAudio(bool isReady, AudioSettings settings, Log log)
    {
        IsReady = isReady;
        this.settings = settings;
        this.log = log;
        IsMuted = settings.Muted;
        ApplyMasterVolume();
    }

    /// <summary>True when a device was opened; otherwise the game is silent.</summary>
    public bool IsReady { get; }

    public bool IsMuted { get; private set; }

    /// <summary>Longest wait for the audio device to open; a sound server that does not answer must not stop the game.</summary>
    public static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Opens the default audio device; without one, returns a silent audio after one info line.</summary>
    public static DesktopAudio Open(AudioSettings settings, Log log)
    {
        // raylib and ALSA report a missing device in lines of their own; the game says it once,
        // plainly. At debug level theirs stay, for whoever looks for the cause.
        var quiet = !log.IsEnabled(LogLevel.Debug);
        if (quiet) AlsaErrorSilencer.Apply();
        Raylib.SetTraceLogLevel(quiet ? TraceLogLevel.None : TraceLogLevel.Warning);
        // Opened on a thread of its own, so a sound server that never answers costs a few seconds,
        // not the game. Such a late device is never used: the game stays silent.
        var opening = new Thread(Raylib.InitAudioDevice) { IsBackground = true, Name = "audio device" };
        opening.Start();
        var answered = opening.Join(OpenTimeout);
        var ready = answered && Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (ready) log.Debug("Audio device ready.");
        else if (answered) log.Info(NoDeviceMessage);
        else log.Info($"The audio device did not open within {OpenTimeout.TotalSeconds:0} seconds; the game plays without sound.");
        return new DesktopAudio(ready, settings, log);
    }

    /// <summary>
    /// New volumes, heard at once. A change of the muted choice mutes or unmutes; otherwise M's
    /// switch of this run stays as it is.
    /// </summary>
    public void SetVolumes(AudioSettings next)
    {
        if (next.Muted != settings.Muted) IsMuted = next.Muted;
        settings = next;
        ApplyMasterVolume();
        if (!IsReady) return;
        foreach (var handle in loaded.Values) Raylib.SetSoundVolume(handle, settings.Effects);
        if (musicSound is not null) Raylib.SetMusicVolume(music, settings.Music);
    }

    /// <summary>M: all sound off, or back on at the set volumes.</summary>
    public void ToggleMute()
    {
        IsMuted = !IsMuted;
        ApplyMasterVolume();
        log.Debug(IsMuted ? "Sound muted." : "Sound on.");
    }

    public void Play(EngineSound sound)
    {
        if (!IsReady) return;
        if (!loaded.TryGetValue(sound, out var handle))
        {
            handle = Load(sound);
            loaded.Add(sound, handle);
        }
        Raylib.PlaySound(handle);
    }

    public void PlayMusic(EngineSound loop)
    {
        if (!IsReady || ReferenceEquals(loop, musicSound)) return;
        StopMusic();
        var wav = WavImage.Of(loop);
        musicImage = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(musicImage, wav.Length));
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, musicImage, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            log.Warning($"The music '{loop.Name}' could not be loaded; the game plays without music.");
            FreeMusicImage();
            return;
        }
        musicSound = loop;
        music.Looping = true;
        Raylib.SetMusicVolume(music, settings.Music);
        Raylib.PlayMusicStream(music);
    }

    public void StopMusic()
    {
        if (musicSound is null) return;
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
        musicSound = null;
        FreeMusicImage();
    }

    /// <summary>Refills the music stream; called once a frame.</summary>
    public void Update()
    {
        if (musicSound is not null) Raylib.UpdateMusicStream(music);
    }

    private RaylibSound Load(EngineSound sound)
    {
        fixed (short* samples = sound.Samples)
        {
            var wave = new Wave
            {
                // Frames, in raylib's terms; one sample a frame for mono.
                SampleCount = (uint)sound.Samples.Length,
                SampleRate = (uint)sound.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            // raylib copies the samples into a buffer of its own.
            var handle = Raylib.LoadSoundFromWave(wave);
            Raylib.SetSoundVolume(handle, settings.Effects);
            return handle;
        }
    }

    private void ApplyMasterVolume()
    {
        if (IsReady) Raylib.SetMasterVolume(IsMuted ? 0 : settings.Master);
    }

    private void FreeMusicImage()
    {
        if (musicImage is null) return;
        NativeMemory.Free(musicImage);
        musicImage = null;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsReady) return;
        StopMusic();
        foreach (var handle in loaded.Values) Raylib.UnloadSound(handle);
        loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>A sound as the bytes of a WAV file (16-bit mono PCM), the form raylib's music streams read.</summary>
internal static class WavImage
{
    public const int HeaderBytes = 44;

    public static byte[] Of(EngineSound sound)
    {
        var dataBytes = sound.Samples.Length * 2;
        var image = new byte[HeaderBytes + dataBytes];
        var w = new BinaryWriter(new MemoryStream(image));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);                      // size of the format block
        w.Write((short)1);                // PCM
        w.Write((short)1);                // mono
        w.Write(sound.SampleRate);
        w.Write(sound.SampleRate * 2);    // bytes a second
        w.Write((short)2);                // bytes a frame
        w.Write((short)16);               // bits a sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var sample in sound.Samples) w.Write(sample);
        return image;
    }
}
