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
/// The device opens on a thread of its own while the window opens and the first frames run: no
/// frame waits for it. Until it is ready the game is silent; the music asked for meanwhile starts then.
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
    /// <summary>The music asked for before the device was ready, started once it is.</summary>
    private EngineSound? musicWaiting;
    private readonly Thread opening;
    private long openingSince;
    private readonly bool quietOpening;
    private volatile bool answered;
    private bool settled;
    private bool disposed;

    private DesktopAudio(Thread opening, AudioSettings settings, Log log, bool quietOpening)
    {
        this.opening = opening;
        this.settings = settings;
        this.log = log;
        this.quietOpening = quietOpening;
        IsMuted = settings.Muted;
    }

    /// <summary>True once a device was opened; until then, and without one, the game is silent.</summary>
    public bool IsReady { get; private set; }

    public bool IsMuted { get; private set; }

    /// <summary>Longest wait for the audio device to open; a sound server that does not answer must not stop the game.</summary>
    public static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The default audio device, opened once <see cref="StartOpening"/> is called (and the window is
    /// open); <see cref="Update"/> finds out whether it opened. Without one, the game is silent after
    /// one info line.
    /// </summary>
    public static DesktopAudio Open(AudioSettings settings, Log log)
    {
        // raylib and ALSA report a missing device in lines of their own; the game says it once,
        // plainly. At debug level theirs stay, for whoever looks for the cause.
        var quiet = !log.IsEnabled(LogLevel.Debug);
        if (quiet) AlsaErrorSilencer.Apply();
        DesktopAudio? audio = null;
        // On a thread of its own, so a sound server that never answers costs nothing but silence.
        // A device that opens later than the time allowed is never used: the game stays silent.
        var opening = new Thread(() =>
        {
            Raylib.InitAudioDevice();
            audio!.answered = true;
        }) { IsBackground = true, Name = "audio device" };
        audio = new DesktopAudio(opening, settings, log, quiet);
        return audio;
    }

    /// <summary>Starts opening the device, on its own thread; called once, on the window's thread, with the window open.</summary>
    public void StartOpening()
    {
        if (openingSince != 0) return;
        // raylib's own lines about a missing device stay quiet (its level is one for the process)
        // until the device has answered; the window is open by now and its start-up said what it had to.
        Raylib.SetTraceLogLevel(quietOpening ? TraceLogLevel.None : TraceLogLevel.Warning);
        openingSince = Environment.TickCount64;
        opening.Start();
    }

    /// <summary>Once the device has answered (or the time allowed has passed): ready, or silent for good.</summary>
    private void Settle()
    {
        if (settled || openingSince == 0) return;
        var late = Environment.TickCount64 - openingSince > OpenTimeout.TotalMilliseconds;
        if (!answered && !late) return;
        settled = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!answered)
        {
            log.Info($"The audio device did not open within {OpenTimeout.TotalSeconds:0} seconds; the game plays without sound.");
            return;
        }
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            log.Info(NoDeviceMessage);
            return;
        }
        log.Debug("Audio device ready.");
        ApplyMasterVolume();
        if (musicWaiting is { } waiting)
        {
            musicWaiting = null;
            PlayMusic(waiting);
        }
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
        if (!settled) musicWaiting = loop;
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
        musicWaiting = null;
        if (musicSound is null) return;
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
        musicSound = null;
        FreeMusicImage();
    }

    /// <summary>Takes the device once it has opened, and refills the music stream; called once a frame.</summary>
    public void Update()
    {
        Settle();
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
        // A device still opening is left to the process's end: closing it under the opener is not safe.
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
