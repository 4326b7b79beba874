using System.Reflection;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Engine.Replays;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Options;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Replays;

/// <summary>How a replay ended, in the game's words.</summary>
public sealed record ReplayOutcome(long Frames, double GameSeconds, int LevelsCompleted, int Score, bool Lost);

/// <summary>What the game adds to the engine's replays: which scene starts a recording, the build's id, the world and the outcome.</summary>
public static class GameReplays
{
    /// <summary>A game is recorded from each load of the play scene.</summary>
    public static bool StartsRecording(string scene) => scene == SceneNames.Level1Bölüm;

    /// <summary>
    /// This build's id: its version and the identities of the game's and the engine's compiled code,
    /// which change with any change to either. A replay of another id may part.
    /// </summary>
    public static string BuildId { get; } = MakeBuildId();

    /// <summary>A world with the game in it, for a game to be recorded or played in, with the game's settings when given.</summary>
    public static World NewWorld(WorldOptions options, GameArt art, GameConfig? config = null, PlayerOptions? playerOptions = null)
    {
        var world = new World(options);
        if (config is not null) world.Services.Set(config);
        if (playerOptions is not null) world.Services.Set<IOptionsKeeper>(new MemoryOptions(playerOptions));
        CapsuleGuardGame.Install(world, art);
        return world;
    }

    /// <summary>A world for a replay to play in, with the host's switches and the player's options it was recorded with.</summary>
    public static World NewWorld(WorldOptions options, ReplayHeader header, GameArt art) =>
        NewWorld(options, art, new GameConfig { DeveloperMode = header.DeveloperMode }, OptionsOf(header));

    /// <summary>
    /// The player's options that change how the game plays, for a recording's header: the keys of
    /// the play actions, and the calmer and larger looks (which move and place things).
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> PlaySettings(World world)
    {
        var options = GameOptions.Of(world).Current;
        var settings = new List<KeyValuePair<string, string>>();
        foreach (var action in ControlKeys.Actions) settings.Add(new(KeySetting + action, options.Controls[action].ToString()));
        settings.Add(new(ReduceMotionSetting, options.ReduceMotion ? "1" : "0"));
        settings.Add(new(LargeTextSetting, options.LargeText ? "1" : "0"));
        return settings;
    }

    private const string KeySetting = "key.";
    private const string ReduceMotionSetting = "reduce_motion";
    private const string LargeTextSetting = "large_text";

    /// <summary>The options a header recorded; what it does not name (or names wrongly) keeps its default.</summary>
    private static PlayerOptions OptionsOf(ReplayHeader header)
    {
        var options = new PlayerOptions();
        var keys = new Dictionary<PlayAction, Key>();
        foreach (var (name, value) in header.Settings)
        {
            if (name.StartsWith(KeySetting, StringComparison.Ordinal)
                && Enum.TryParse<PlayAction>(name[KeySetting.Length..], out var action) && Enum.TryParse<Key>(value, out var key))
                keys[action] = key;
            else if (name == ReduceMotionSetting) options = options with { ReduceMotion = value == "1" };
            else if (name == LargeTextSetting) options = options with { LargeText = value == "1" };
        }
        return keys.Count == 0 ? options : options with { Controls = ControlKeys.From(keys).Keys };
    }

    /// <summary>The outcome of a played replay: frames, game time, levels completed, the score, and whether the game was lost.</summary>
    public static ReplayOutcome Outcome(ReplayPlayer player)
    {
        var prefs = player.World.Prefs;
        var levelsBefore = SavedValue(player.Replay.Header, Keys.KayıtlıLevel.Name);
        var levelsGained = prefs.Get(Keys.KayıtlıLevel) - levelsBefore;
        var lost = prefs.Get(Keys.Ölüm) == 1;
        // Ended on the level-complete panel: the level is done, though its count is stored only by the next-level button.
        var completed = levelsGained > 0 ? levelsGained : prefs.Get(Keys.Başlat) == 2 && !lost ? 1 : 0;
        return new ReplayOutcome(player.FramesPlayed, player.GameSeconds, completed, prefs.Get(Keys.ScoreSayı), lost);
    }

    private static int SavedValue(ReplayHeader header, string key)
    {
        foreach (var (name, value) in header.Values)
            if (name == key) return value.Number;
        return 0;
    }

    private static string MakeBuildId()
    {
        var game = typeof(GameReplays).Assembly;
        var version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        try
        {
            var code = typeof(GameReplays).Module.ModuleVersionId.ToString("N")[..8] + typeof(World).Module.ModuleVersionId.ToString("N")[..8];
            return $"{version}+{code}";
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            return version;
        }
    }
}
