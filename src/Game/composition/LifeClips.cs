using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// The clips that keep the play scene alive: the countdown "YAZI", the day "arkaplan" with the ground's
/// night and day clips, the five meteors' flights and the rhythm that sends them. Every clip runs on
/// game time, so all of it stands still while play is paused.
/// </summary>
public sealed class LifeClips
{
    /// <summary>Length of one day, seconds of game time: a level usually sees its evening, a long one its night.</summary>
    public const float DaySeconds = 180f;
    /// <summary>Picture 0 (full day) holds this long before the sun starts to set.</summary>
    public const float MorningSeconds = 60f;
    /// <summary>Seconds between two pictures at dusk and at dawn.</summary>
    public const float DuskStepSeconds = 3f;
    public const float DawnStepSeconds = 2f;
    /// <summary>The picture at which night falls at dusk and day breaks at dawn.</summary>
    public const int NightFallsAt = 10;
    public const int DayBreaksAt = 9;
    public const int LastPicture = 14;

    /// <summary>Seconds of game time between two calls of the meteors' <c>meteor_yönet</c>.</summary>
    public const float MeteorRhythmSeconds = 4f;
    public const string MeteorRhythmClip = "meteor_yönet";

    private readonly bool calm;

    /// <summary>Seconds per step of the countdown; "GO!" fades over the last one.</summary>
    public const float CountdownStepSeconds = 1f;

    /// <summary>How dark the grass and the dirt under it get at night (their tints' target).</summary>
    public static readonly Color GrassAtNight = new(0.42f, 0.48f, 0.68f);
    public static readonly Color DirtAtNight = new(0.36f, 0.38f, 0.55f);

    /// <summary>The countdown's dark letters, on a badge in the colour of each step "3", "2", "1" and "GO!".</summary>
    private static readonly Color Ink = new(0.1f, 0.08f, 0.15f);
    private static readonly Color[] StepColours =
    [
        new(1f, 0.44f, 0.38f), new(1f, 0.62f, 0.2f), new(1f, 0.86f, 0.25f), new(0.5f, 0.95f, 0.35f),
    ];

    /// <param name="calm">Reduced motion: the countdown's steps keep one size, and a meteor stands still, glowing where it would have ended.</param>
    public LifeClips(GameArt art, bool calm = false)
    {
        this.calm = calm;
        Countdown = BuildCountdown();
        Day = BuildDay();
        GrassNight = GroundClip("gece", GrassAtNight);
        GrassDay = GroundClip("gündüz", Color.White);
        DirtNight = GroundClip("gece2", DirtAtNight);
        DirtDay = GroundClip("gündüz2", Color.White);
        Meteors =
        [
            MeteorClip("meteor1", art.Life.Meteors[0], new Vector3(-7f, 5.0f, 0), new Vector3(-2f, 1.6f, 0), 1.4f),
            MeteorClip("meteor2", art.Life.Meteors[1], new Vector3(2.5f, 5.2f, 0), new Vector3(7.5f, 1.8f, 0), 1.8f),
            MeteorClip("meteor3", art.Life.Meteors[2], new Vector3(8f, 5.4f, 0), new Vector3(2f, 1.35f, 0), 1.3f),
            MeteorClip("meteor4", art.Life.Meteors[3], new Vector3(-2f, 5.3f, 0), new Vector3(3f, 1.9f, 0), 1.5f),
            MeteorClip("meteor5", art.Life.Meteors[4], new Vector3(-3f, 5.6f, 0), new Vector3(-9.5f, 1.2f, 0), 2.0f),
        ];
        MeteorRhythm = new ClipBuilder(MeteorRhythmClip, MeteorRhythmSeconds, isLooping: true)
            .Event(MeteorRhythmSeconds, o => o.Get<meteor_kontrol>()?.meteor_yönet())
            .Build();
    }

    /// <summary>"YAZI": steps 0 to 3 a second apart; each pops in big and fades, "GO!" grows as it goes.</summary>
    public Clip Countdown { get; }

    /// <summary>"arkaplan": one looping day of the 15 pictures, the night and day flags and the key "gece".</summary>
    public Clip Day { get; }

    /// <summary>"gece" and "gündüz" for the grass, "gece2" and "gündüz2" for the dirt: each holds its tint's target.</summary>
    public Clip GrassNight { get; }
    public Clip GrassDay { get; }
    public Clip DirtNight { get; }
    public Clip DirtDay { get; }

    /// <summary>"meteor1" to "meteor5": one flight across the sky each.</summary>
    public IReadOnlyList<Clip> Meteors { get; }

    /// <summary>Calls <c>meteor_yönet</c> of the meteor control on its object every few seconds.</summary>
    public Clip MeteorRhythm { get; }

    private static Clip BuildDay()
    {
        var pictures = new List<Keyframe<int>> { new(0, 0) };
        for (var step = 1; step <= LastPicture; step++)
            pictures.Add(new(MorningSeconds + step * DuskStepSeconds, step));
        var dawnStarts = DaySeconds - (LastPicture + 0.5f) * DawnStepSeconds;
        for (var step = LastPicture - 1; step >= 0; step--)
            pictures.Add(new(dawnStarts + (LastPicture - 1 - step) * DawnStepSeconds, step));

        var nightFalls = MorningSeconds + NightFallsAt * DuskStepSeconds;
        var dayBreaks = dawnStarts + (LastPicture - 1 - DayBreaksAt) * DawnStepSeconds;
        return new ClipBuilder(dögü.ClipName, DaySeconds, isLooping: true)
            .Field<dögü, int>(null, static (d, v) => d.değer = v, [.. pictures])
            .Field<dögü, bool>(null, static (d, v) => d.gece = v, (0, false), (nightFalls, true), (dayBreaks, false))
            .Field<dögü, bool>(null, static (d, v) => d.gündüz = v, (0, true), (nightFalls, false), (dayBreaks, true))
            // The key that the night colour reads: down at every morning, up at nightfall, down at daybreak.
            .Event(0, static o => o.World.Prefs.Set(Keys.Gece, 0))
            .Event(nightFalls, static o => o.World.Prefs.Set(Keys.Gece, 1))
            .Event(dayBreaks, static o => o.World.Prefs.Set(Keys.Gece, 0))
            .Build();
    }

    private static Clip GroundClip(string name, Color target) =>
        new ClipBuilder(name, 1f, isLooping: true)
            .Field<TintFade, Color>(null, (f, v) => f.Target = v, (0, target))
            .Build();

    /// <summary>The countdown's letter height and badge size with reduced motion, canvas pixels.</summary>
    private const float CalmLetters = 130;
    private static readonly Vector2 CalmBadge = new(210, 210);

    private Clip BuildCountdown()
    {
        var step = CountdownStepSeconds;
        var steps = new List<Keyframe<int>>();
        var sizes = new List<Keyframe<float>>();
        var colours = new List<Keyframe<Color>>();
        var badges = new List<Keyframe<Color>>();
        var badgeSizes = new List<Keyframe<Vector2>>();
        for (var i = 0; i < 4; i++)
        {
            var t = i * step;
            var colour = StepColours[i];
            var last = i == 3;
            steps.Add(new(t, i));
            sizes.Add(new(t, calm ? CalmLetters : 200));
            sizes.Add(new(t + 0.18f * step, calm ? CalmLetters : 130));
            sizes.Add(new(t + 0.97f * step, calm ? CalmLetters : last ? 170 : 118));
            colours.Add(new(t, Ink));
            colours.Add(new(t + 0.6f * step, Ink));
            colours.Add(new(t + 0.97f * step, Ink.WithAlpha(last ? 0 : 0.3f)));
            badges.Add(new(t, colour));
            badges.Add(new(t + 0.6f * step, colour));
            badges.Add(new(t + 0.97f * step, colour.WithAlpha(last ? 0 : 0.3f)));
            badgeSizes.Add(new(t, calm ? CalmBadge : new Vector2(300, 300)));
            badgeSizes.Add(new(t + 0.18f * step, calm ? CalmBadge : new Vector2(210, 210)));
            badgeSizes.Add(new(t + 0.97f * step, calm ? CalmBadge : last ? new Vector2(320, 320) : new Vector2(196, 196)));
        }
        var length = 4 * step;
        return new ClipBuilder(yazı.ClipName, length)
            .Field<yazı, int>(null, static (c, v) => c.değer = v, [.. steps])
            .Field<Label, float>(null, static (l, v) => l.FontSize = v, [.. sizes])
            .Field<Label, Color>(null, static (l, v) => l.Color = v, [.. colours])
            .Field<Image, Color>(null, static (b, v) => b.Color = v, [.. badges])
            .Field<RectLayout, Vector2>(null, static (r, v) => r.SizeDelta = v, [.. badgeSizes])
            .Build();
    }

    /// <summary>A meteor's flight: it flares up at the start, flies straight with its trail flickering, fades out and is gone.</summary>
    private Clip MeteorClip(string name, IReadOnlyList<Sprite> frames, Vector3 from, Vector3 to, float seconds)
    {
        if (calm)
        {
            // Still, with one picture, fading in and out where its flight would have ended.
            return new ClipBuilder(name, seconds)
                .LocalPosition(null, (0, to))
                .LocalScale(null, (0, to.X >= from.X ? Vector3.One : new Vector3(-1, 1, 1)))
                .Sprite(null, (0, frames[0]), (seconds, null))
                .Color(null, (0f, Color.White.WithAlpha(0)), (0.4f, Color.White), (seconds - 0.4f, Color.White), (seconds, Color.White.WithAlpha(0)))
                .Build();
        }
        const float frameSeconds = 0.08f;
        var sprites = new List<Keyframe<Sprite?>>();
        for (var (t, i) = (0f, 0); t < seconds; t += frameSeconds, i++) sprites.Add(new(t, frames[i % frames.Count]));
        sprites.Add(new(seconds, null));
        // The pictures fly right; one flying left is mirrored.
        var facing = to.X >= from.X ? Vector3.One : new Vector3(-1, 1, 1);
        return new ClipBuilder(name, seconds)
            .LocalPosition(null, (0, from), (seconds, to))
            .LocalScale(null, (0, facing))
            .Sprite(null, [.. sprites])
            .Color(null, (0, Color.White.WithAlpha(0)), (0.15f, Color.White), (seconds - 0.35f, Color.White), (seconds, Color.White.WithAlpha(0)))
            .Build();
    }
}
