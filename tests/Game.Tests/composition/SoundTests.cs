/*
 * Checks which sounds the game plays by running the real play scene against an audio that records
 * instead of sounding. A Rig builds the world, and the Moments table pairs each named situation
 * with a setup and an action. The theory runs the setup, clears the recording, acts, lets two
 * seconds pass and compares the names played, so sounds made while preparing do not count. A
 * separate test follows the music across a scene load.
 */
using System.Numerics;
using CapsuleGuard.Engine.Audio;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Tests.Composition;

/// <summary>The real scenes, headless, with a recording audio: each moment of play makes its sound, once.</summary>
public class SoundTests
{
    /// <summary>
    /// The rig installs this same instance, so the music test can compare the loop by reference.
    /// </summary>
    private static readonly GameArt Art = GameArt.Create();

    /// <summary>The play scene with no spawning, walkers put where a test wants them, and every sound recorded.</summary>
    private sealed class Rig
    {
        public readonly RecordingAudio Audio = new();
        public readonly World World;

        public Rig()
        {
            // Draws of 0 are ones the spawners ignore: the field stays empty unless a test fills it.
            World = new World(new WorldOptions { Audio = Audio, Random = new ScriptedDraws() });
            CapsuleGuardGame.Install(World, Art);
            World.LoadSceneNow(SceneNames.Level1Bölüm);
            // One frame runs before a test touches the scene, so that it starts from a running
            // scene and not a freshly loaded one.
            World.Frame(1 / 60.0);
        }

        /// <summary>
        /// Looked up at each use in the current scene, so placing a walker works only while the
        /// play scene is loaded.
        /// </summary>
        private Spawner Spawner => World.Find("karakter_atması")!.Get<karakter_atması>()!;

        /// <summary>A walker from the scene's own templates on the line at <paramref name="x"/> (one on the right walks left).</summary>
        public void Walker(Func<Spawner, Template> template, float x) => World.Copy(template(Spawner), new Vector3(x, 0, 0));

        public void Tap(Key key)
        {
            World.Input.PressKey(key);
            World.Frame(1 / 60.0);
            World.Input.ReleaseKey(key);
            World.Frame(1 / 60.0);
        }

        /// <summary>
        /// Down and up are both queued before a single frame, so this covers a click that begins
        /// and ends within one frame; Tap spreads its press over two.
        /// </summary>
        public void Click(Vector2 at)
        {
            World.Input.Pointer(0, PointerPhase.Down, at);
            World.Input.Pointer(0, PointerPhase.Up, at);
            World.Frame(1 / 60.0);
        }

        public void Run(double seconds)
        {
            for (var i = 0; i < seconds * 60; i++) World.Frame(1 / 60.0);
        }
    }

    /// <summary>What the player does in each moment; the rig's recording is cleared just before it.</summary>
    private static readonly Dictionary<string, (Action<Rig> Setup, Action<Rig> Act)> Moments = new()
    {
        ["a shot into the empty field"] = (_ => { }, r => r.Tap(Key.Space)),
        ["protecting a human with two lives"] = (r => r.Walker(s => s.insan2, 0.3f), r => r.Tap(Key.Space)),
        ["protecting a human with one life"] = (r => r.Walker(s => s.insan1, 0.3f), r => r.Tap(Key.Space)),
        ["poisoning a monster with two lives"] = (r => { r.Tap(Key.Digit2); r.Walker(s => s.canavar2, 0.3f); }, r => r.Tap(Key.Space)),
        ["poisoning a monster with one life"] = (r => { r.Tap(Key.Digit2); r.Walker(s => s.canavar3, 0.3f); }, r => r.Tap(Key.Space)),
        ["poisoning a human"] = (r => { r.Tap(Key.Digit2); r.Walker(s => s.insan2, 0.3f); }, r => r.Tap(Key.Space)),
        ["two monsters meeting"] = (_ => { }, r => { r.Walker(s => s.canavar2, 0.3f); r.Walker(s => s.canavar4, -0.3f); }),
        ["a monster catching a human"] = (_ => { }, r => { r.Walker(s => s.canavar1, 0.3f); r.Walker(s => s.insan3, -0.3f); }),
        ["two humans meeting"] = (_ => { }, r => { r.Walker(s => s.insan4, 0.3f); r.Walker(s => s.insan2, -0.3f); }),
        ["reaching the target"] = (_ => { }, r => r.World.Prefs.Set(Keys.ScoreSayı, 300)),
        ["a key pressing the poison button"] = (_ => { }, r => r.Tap(Key.Digit2)),
        ["the mouse clicking the protect button"] = (_ => { }, r => r.Click(PlayScene.Layout.ProtectButtonCenter)),
        ["Enter in play, where its buttons lie on hidden panels"] = (_ => { }, r => r.Tap(Key.Enter)),
        ["Enter pressing the main screen's play button"] = (r => { r.World.LoadSceneNow(SceneNames.AnaEkran); r.World.Frame(1 / 60.0); }, r => r.Tap(Key.Enter)),
    };

    /// <summary>
    /// The first value must be a key of Moments, or the lookup throws. A row with no further values
    /// gives an empty array, which expects silence: Enter in play must press nothing.
    /// </summary>
    [Theory]
    [InlineData("a shot into the empty field", "fire")]
    [InlineData("protecting a human with two lives", "fire", "protect hit")]
    [InlineData("protecting a human with one life", "fire", "protect hit", "human leaves")]
    [InlineData("poisoning a monster with two lives", "fire", "poison hit")]
    [InlineData("poisoning a monster with one life", "fire", "poison hit", "monster dies")]
    [InlineData("poisoning a human", "fire", "poison hit", "game over")]
    [InlineData("two monsters meeting", "monsters collide")]
    [InlineData("a monster catching a human", "game over")]
    [InlineData("two humans meeting", "game over")]
    [InlineData("reaching the target", "level complete")]
    [InlineData("a key pressing the poison button", "click")]
    [InlineData("the mouse clicking the protect button", "click")]
    [InlineData("Enter in play, where its buttons lie on hidden panels")]
    [InlineData("Enter pressing the main screen's play button", "click")]
    public void Each_moment_of_play_makes_its_sounds_once_and_nothing_else(string moment, params string[] sounds)
    {
        var rig = new Rig();
        var (setup, act) = Moments[moment];
        setup(rig);
        // Choosing the poison capsule during setup makes a click of its own; clearing here keeps
        // it out of the result.
        rig.Audio.Clear();

        act(rig);
        rig.Run(2);   // long enough for a capsule to land, a clip to end and a lost game to freeze

        // Compares the whole sequence, so order and number count: a sound played twice, or an
        // extra one during the two seconds, fails.
        Assert.Equal(sounds, rig.Audio.Played.Select(s => s.Name));
    }

    [Fact]
    public void The_music_loop_starts_with_the_game_and_plays_on_through_scene_loads()
    {
        var rig = new Rig();
        rig.World.LoadSceneNow(SceneNames.AnaEkran);
        rig.World.Frame(1 / 60.0);

        // The rig has already loaded the play scene, so the loop has to survive the change to the
        // main screen and still be the same sound object.
        Assert.Same(Art.Sounds.Music, rig.Audio.Music);
    }
}
