using CapsuleGuard.Engine.Audio;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// Every sound of the game, made by code once at start-up like the pictures: short chip-style
/// effects for what happens in play and on buttons, and a quiet music loop. Sounds are found by
/// identity, so keep the one bank of <see cref="GameArt.Sounds"/> and hand its sounds around.
/// </summary>
public sealed class SoundBank
{
    private SoundBank()
    {
        Fire = MakeFire();
        ProtectHit = MakeProtectHit();
        PoisonHit = MakePoisonHit();
        HumanLeaves = MakeHumanLeaves();
        MonsterDies = MakeMonsterDies();
        MonstersCollide = MakeMonstersCollide();
        LevelComplete = MakeLevelComplete();
        GameOver = MakeGameOver();
        Click = MakeClick();
        Music = MakeMusic();
        Effects = [Fire, ProtectHit, PoisonHit, HumanLeaves, MonsterDies, MonstersCollide, LevelComplete, GameOver, Click];
    }

    internal static SoundBank Create() => new();

    /// <summary>A capsule leaves the launcher: a falling "pew".</summary>
    public Sound Fire { get; }

    /// <summary>A protecting capsule reaches a human: a bright two-note chime.</summary>
    public Sound ProtectHit { get; }

    /// <summary>A poisoning capsule reaches a walker: a low, fizzing drop.</summary>
    public Sound PoisonHit { get; }

    /// <summary>A protected human leaves the field: a rising arpeggio.</summary>
    public Sound HumanLeaves { get; }

    /// <summary>A poisoned monster dies: a long falling growl.</summary>
    public Sound MonsterDies { get; }

    /// <summary>Two monsters run into each other: a thump in a burst of noise.</summary>
    public Sound MonstersCollide { get; }

    /// <summary>The target is reached: a short fanfare.</summary>
    public Sound LevelComplete { get; }

    /// <summary>The game is lost: four falling notes.</summary>
    public Sound GameOver { get; }

    /// <summary>Any button: a short tick.</summary>
    public Sound Click { get; }

    /// <summary>The music: eight seconds of chiptune in A minor (Am, F, C, G at 120 beats a minute) that loops without a seam.</summary>
    public Sound Music { get; }

    /// <summary>Every effect above (the music aside), each once.</summary>
    public IReadOnlyList<Sound> Effects { get; }

    private static Sound MakeFire() => new SoundTape(0.16)
        .Note(0, 0.15, 900, 250, Wave.Square, 0.3f, release: 0.06)
        .Note(0, 0.06, 6000, Wave.Noise, 0.12f, release: 0.04)
        .ToSound("fire");

    private static Sound MakeProtectHit() => new SoundTape(0.24)
        .Note(0, 0.08, SoundTape.Hz(79), Wave.Triangle, 0.5f)
        .Note(0.07, 0.16, SoundTape.Hz(86), Wave.Triangle, 0.5f, release: 0.12)
        .ToSound("protect hit");

    private static Sound MakePoisonHit() => new SoundTape(0.22)
        .Note(0, 0.21, 260, 120, Wave.Square, 0.25f, release: 0.08)
        .Note(0, 0.2, 1800, Wave.Noise, 0.12f, release: 0.1)
        .ToSound("poison hit");

    private static Sound MakeHumanLeaves()
    {
        var tape = new SoundTape(0.46);
        int[] notes = [72, 76, 79, 84];   // C5 E5 G5 C6
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            tape.Note(i * 0.075, last ? 0.22 : 0.08, SoundTape.Hz(notes[i]), Wave.Triangle, 0.45f, release: last ? 0.15 : 0.03);
        }
        return tape.ToSound("human leaves");
    }

    private static Sound MakeMonsterDies() => new SoundTape(0.46)
        .Note(0, 0.45, 320, 55, Wave.Square, 0.3f, release: 0.2)
        .Note(0, 0.3, 900, 300, Wave.Noise, 0.15f, release: 0.15)
        .ToSound("monster dies");

    private static Sound MakeMonstersCollide() => new SoundTape(0.22)
        .Note(0, 0.18, 3000, 800, Wave.Noise, 0.3f, release: 0.12)
        .Note(0, 0.21, 120, 50, Wave.Sine, 0.5f, release: 0.1)
        .ToSound("monsters collide");

    private static Sound MakeLevelComplete()
    {
        var tape = new SoundTape(0.8);
        int[] rising = [72, 76, 79];   // C5 E5 G5, then C6 held
        for (var i = 0; i < rising.Length; i++)
            tape.Note(i * 0.1, 0.09, SoundTape.Hz(rising[i]), Wave.Square, 0.2f);
        tape.Note(0.3, 0.5, SoundTape.Hz(84), Wave.Square, 0.2f, release: 0.25);
        tape.Note(0.3, 0.5, SoundTape.Hz(60), Wave.Triangle, 0.35f, release: 0.25);
        return tape.ToSound("level complete");
    }

    private static Sound MakeGameOver()
    {
        var tape = new SoundTape(1.36);
        int[] falling = [67, 66, 65];   // G4 F#4 F4, then E4 sinking
        for (var i = 0; i < falling.Length; i++)
        {
            tape.Note(i * 0.25, 0.23, SoundTape.Hz(falling[i]), Wave.Square, 0.2f);
            tape.Note(i * 0.25, 0.23, SoundTape.Hz(falling[i] - 12), Wave.Triangle, 0.3f);
        }
        tape.Note(0.75, 0.6, SoundTape.Hz(64), SoundTape.Hz(62), Wave.Square, 0.2f, release: 0.35);
        tape.Note(0.75, 0.6, SoundTape.Hz(52), SoundTape.Hz(50), Wave.Triangle, 0.3f, release: 0.35);
        return tape.ToSound("game over");
    }

    private static Sound MakeClick() => new SoundTape(0.04)
        .Note(0, 0.035, 1400, Wave.Square, 0.25f, release: 0.02)
        .ToSound("click");

    private static Sound MakeMusic()
    {
        const double eighth = 0.25;
        var tape = new SoundTape(32 * eighth);
        // One bar per chord: its bass root (MIDI) and the melody as (start, length) in eighths and a note.
        (int Root, (int At, int Length, int Note)[] Melody)[] bars =
        [
            (45, [(0, 2, 69), (2, 1, 72), (3, 1, 76), (4, 2, 74), (6, 2, 72)]),   // Am
            (41, [(0, 2, 69), (2, 1, 65), (3, 1, 69), (4, 2, 72), (6, 2, 69)]),   // F
            (48, [(0, 2, 67), (2, 1, 64), (3, 1, 67), (4, 2, 72), (6, 2, 76)]),   // C
            (43, [(0, 2, 74), (2, 1, 71), (3, 1, 67), (4, 2, 71)]),               // G, and a rest before the loop
        ];
        for (var bar = 0; bar < bars.Length; bar++)
        {
            var barStart = bar * 8 * eighth;
            var (root, melody) = bars[bar];
            for (var step = 0; step < 8; step++)
            {
                // Bass on every eighth, root and octave in turn; a soft tick of noise on every beat.
                var at = barStart + step * eighth;
                tape.Note(at, eighth * 0.9, SoundTape.Hz(step % 2 == 0 ? root : root + 12), Wave.Triangle, 0.18f, release: 0.05);
                if (step % 2 == 0) tape.Note(at, 0.03, 8000, Wave.Noise, 0.03f, release: 0.02);
            }
            foreach (var (at, length, note) in melody)
                tape.Note(barStart + at * eighth, length * eighth * 0.92, SoundTape.Hz(note), Wave.Square, 0.07f, release: 0.06);
        }
        return tape.ToSound("music");
    }
}
