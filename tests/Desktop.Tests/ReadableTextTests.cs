/*
 * Loads each scene of the game into a fresh world, runs one frame, and checks that its labels can
 * be read: tall enough in the smallest window, and set off from what lies behind them. SceneNames
 * installs the game once just to ask for the scene names, and both theories then run once per
 * name.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game;

namespace CapsuleGuard.Desktop.Tests;

public sealed class ReadableTextTests
{
    private static readonly GameArt Art = GameArt.Create();

    public static TheoryData<string> SceneNames()
    {
        var world = new World();
        CapsuleGuardGame.Install(world, Art);
        return [.. world.Scenes.Names];
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_text_of_every_scene_stays_readable_in_the_smallest_window(string scene)
    {
        var world = new World();
        // Set before Install and the scene load, so both run with developer mode on.
        world.Services.Set(new GameConfig { DeveloperMode = true });
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(scene);
        world.Frame(1 / 60.0);
        // The factor from logical units to window pixels at the minimum size: at a scale of 0.5, a
        // font size of 20 would be 10 pixels tall.
        var smallest = LetterboxView.Fit(GameWindow.MinWidth, GameWindow.MinHeight, Renderer.LogicalWidth, Renderer.LogicalHeight).Scale;

        // Hidden panels too: each is shown at some point.
        var labels = world.Objects.SelectMany(o => o.GetAll<Label>()).ToList();
        // Assert.All passes on an empty list, so a scene without labels would otherwise count as
        // readable.
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.True(l.FontSize * smallest >= GameWindow.SmallestLetterPixels,
            $"'{l.Owner.Name}' ({l.Text}) is {l.FontSize * smallest:0.#} pixels tall in a {GameWindow.MinWidth} x {GameWindow.MinHeight} window"));
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_text_of_every_scene_has_an_outline_a_shadow_or_a_plate_of_its_own(string scene)
    {
        var world = new World();
        world.Services.Set(new GameConfig { DeveloperMode = true });
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(scene);
        world.Frame(1 / 60.0);

        var bare = world.Objects.SelectMany(o => o.GetAll<Label>())
            .Where(l => l.Edge == TextEdge.None && IsOnACanvas(l.Owner) && !IsOnAPlate(l.Owner))
            .Select(l => $"'{l.Owner.Name}' ({l.Text})");
        Assert.Empty(bare);
    }

    private static bool IsOnACanvas(SceneObject o)
    {
        for (var at = o; at is not null; at = at.Parent)
            if (at.Get<Canvas>() is not null) return true;
        return false;
    }

    /// <summary>True when the label's object or one above it, on the same canvas, shows a picture behind it (a button face, a panel, a badge).</summary>
    private static bool IsOnAPlate(SceneObject o)
    {
        // The walk stops at the canvas before looking at its Image, so a picture on the canvas
        // object itself is no plate. An alpha of exactly 0.5 is not enough either.
        for (var at = o; at is not null && at.Get<Canvas>() is null; at = at.Parent)
            if (at.Get<Image>() is { Sprite: not null, Color.A: > 0.5f }) return true;
        return false;
    }
}
